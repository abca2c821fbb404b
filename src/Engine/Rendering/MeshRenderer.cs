using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform: one of the built-in shapes
/// (<see cref="Primitive"/>) or a mesh of its own (<see cref="Mesh"/>, which wins when set).
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveType Primitive = PrimitiveType.None;

    public Material Material = new();

    [SerializeField]
    public Mesh? Mesh { get; set; }

    /// <summary>The mesh drawn: the own mesh, else the primitive, else nothing.</summary>
    public Mesh? SharedMesh => Mesh ?? Primitives.Get(Primitive);

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds WorldBounds => SharedMesh is { } m ? m.Bounds.Transform(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);

    internal int ListIndex = -1;

    protected override void OnEnable() => RenderSystem.Current.AddRenderer(this);

    protected override void OnDisable() => RenderSystem.IfRunning?.RemoveRenderer(this);
}
