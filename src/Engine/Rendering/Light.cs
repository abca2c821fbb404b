using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>The scene's directional light (the sun): it shines along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 0.75f;

    protected override void OnEnable() => RenderSystem.Current.Lights.Add(this);

    protected override void OnDisable() => RenderSystem.IfRunning?.Lights.Remove(this);
}
