namespace CheckpointRush.Game.Frame;

/// <summary>A dispatcher whose subscriptions can all be dropped at once.</summary>
public abstract class BattleDispatcherBase<T, P, X> : DispatcherBase<T, P, X>
    where T : BattleDispatcherBase<T, P, X>, new()
    where X : notnull
{
    public void ClearAllListener() => dic.Clear();
}
