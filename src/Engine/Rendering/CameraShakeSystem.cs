using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Rendering;

/// <summary>Puts every shaker's offset on its transform for the frame's drawing and takes it off afterwards.</summary>
public sealed class CameraShakeSystem : EngineSystem
{
    private readonly List<CameraShaker> _shakers = new();

    private CameraShakeSystem() { }

    /// <summary>Gives a runtime its camera shake (hosts do, when they start).</summary>
    public static CameraShakeSystem Register(EngineRuntime runtime) => runtime.AddSystem(new CameraShakeSystem());

    /// <summary>The running runtime's camera shake.</summary>
    public static CameraShakeSystem Current => EngineRuntime.Current.RequireSystem<CameraShakeSystem>();

    /// <summary>After tweens and camera moves of the frame, before drawing.</summary>
    public override int Order => 90;

    internal CameraShaker? Latest { get; private set; }

    internal void Add(CameraShaker s)
    {
        Latest = s;
        s.ListIndex = _shakers.Count;
        _shakers.Add(s);
    }

    internal void Remove(CameraShaker s)
    {
        Restore(s);
        if (Latest == s)
            Latest = null;
        int i = s.ListIndex;
        if (i < 0 || i >= _shakers.Count || _shakers[i] != s)
            return;
        int last = _shakers.Count - 1;
        _shakers[i] = _shakers[last];
        _shakers[i].ListIndex = i;
        _shakers.RemoveAt(last);
        s.ListIndex = -1;
    }

    public override void LateFrame()
    {
        foreach (var s in _shakers)
        {
            float dt = s.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            var (pos, rot) = s.Step(dt);
            if (s.ActiveShakes == 0)
                continue;
            var t = s.Transform;
            s.RestPosition = t.LocalPosition;
            s.RestRotation = t.LocalRotation;
            t.LocalPosition = s.RestPosition + pos;
            t.LocalRotation = s.RestRotation * CameraShaker.EulerOffset(rot);
            s.AppliedPosition = t.LocalPosition;
            s.AppliedRotation = t.LocalRotation;
            s.Applied = true;
        }
    }

    public override void EndOfFrame()
    {
        foreach (var s in _shakers)
            Restore(s);
    }

    /// <summary>Back to the unshaken pose, unless something moved the camera since (then its move stands).</summary>
    private static void Restore(CameraShaker s)
    {
        if (!s.Applied)
            return;
        s.Applied = false;
        if (s.IsDestroyed || s.GameObject is null)
            return;
        var t = s.Transform;
        if (t.LocalPosition == s.AppliedPosition)
            t.LocalPosition = s.RestPosition;
        if (t.LocalRotation == s.AppliedRotation)
            t.LocalRotation = s.RestRotation;
    }
}
