using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Tests.Frame;

/// <summary>A scene singleton that survives scene loads and counts its hooks.</summary>
public sealed class KeptService : SingletonMono<KeptService>
{
    public static int Awakes;
    public static int Destroys;

    public override bool DontDestory => true;

    protected override void OnAwake() => Awakes++;

    protected override void BeforOnDestroy() => Destroys++;
}

/// <summary>A scene singleton that goes with its scene.</summary>
public sealed class SceneService : SingletonMono<SceneService>
{
    public override bool DontDestory => false;

    protected override void OnAwake() { }

    protected override void BeforOnDestroy() { }
}

public sealed class PlainService : Singleton<PlainService>
{
    public static int Created;

    public PlainService() => Created++;
}
