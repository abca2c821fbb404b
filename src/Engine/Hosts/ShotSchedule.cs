namespace CheckpointRush.Engine.Hosts;

/// <summary>The extra screenshots of a window run: by frame, by time and by condition, each taken once.</summary>
internal sealed class ShotSchedule(DesktopOptions window)
{
    private readonly int _lastFrameShot = window.FrameShots.Count == 0 ? 0 : window.FrameShots.Keys.Max();
    private int _nextTimeShot;
    private int _frame;

    /// <summary>Every extra screenshot has been saved.</summary>
    public bool AllTaken =>
        _frame >= _lastFrameShot && _nextTimeShot >= window.TimeShots.Count && window.ConditionShots.Count == 0;

    /// <summary>Saves, into what has been drawn of this frame, every shot that has come due.</summary>
    public void SaveDue(int frame, double elapsed, Action<string> save)
    {
        _frame = frame;
        if (window.FrameShots.TryGetValue(frame, out var shot))
            save(shot);
        // A shot by time lands on the first frame drawn at or after it.
        while (_nextTimeShot < window.TimeShots.Count && elapsed >= window.TimeShots.Keys[_nextTimeShot])
            save(window.TimeShots.Values[_nextTimeShot++]);
        for (int i = window.ConditionShots.Count - 1; i >= 0; i--)
        {
            var (when, path) = window.ConditionShots[i];
            if (!when())
                continue;
            save(path);
            window.ConditionShots.RemoveAt(i);
        }
    }
}
