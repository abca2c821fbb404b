using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>A scene's ambient light and distance fog. Without one the defaults below apply.</summary>
public sealed class RenderEnvironment : Behaviour
{
    /// <summary>Ambient light from above (faces pointing up get this) and from below.</summary>
    public Color AmbientSky = new(0.33f, 0.36f, 0.43f);
    public Color AmbientGround = new(0.19f, 0.18f, 0.17f);

    public bool Fog = true;
    public Color FogColor = new(0.70f, 0.78f, 0.86f);

    /// <summary>Fog starts at this distance from the camera and is full at <see cref="FogEnd"/>.</summary>
    public float FogStart = 60f;
    public float FogEnd = 220f;

    protected override void OnEnable() => RenderSystem.Current.Environments.Add(this);

    protected override void OnDisable() => RenderSystem.IfRunning?.Environments.Remove(this);
}
