namespace CheckpointRush.Game.Assets;

/// <summary>A component of a pooled object that wants to know when the pool hands it out or takes it back.</summary>
public interface IPool
{
    void BeforeGetObject();

    void BeforeHideObject();
}
