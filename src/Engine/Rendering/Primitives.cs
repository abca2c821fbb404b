/*
 * Builds each built-in shape with a MeshBuilder on its first request, freezes it, and returns that
 * same instance from then on, so renderers of one shape share one mesh.
 */
using System.Numerics;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>The shared built-in meshes, made once. They are read-only.</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> BoxMesh = new(() => Make("Box", b => b.AddBox(Vector3.Zero, Vector3.One, Quaternion.Identity, Color.White)));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => Make("Cylinder", b => b.AddCylinder(Vector3.Zero, 0.5f, 1f, 24, Quaternion.Identity, Color.White)));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => Make("Plane", b => b.AddPlane(Vector3.Zero, Vector2.One, Color.White)));
    /// <summary>
    /// Corners run clockwise seen from −Z: (0, 1, 0) × (1, 1, 0) gives the normal (0, 0, −1).
    /// </summary>
    private static readonly Lazy<Mesh> QuadMesh = new(() => Make("Quad", b => b.AddQuad(
        new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), Color.White)));
    private static readonly Lazy<Mesh> SphereMesh = new(() => Make("Sphere", b => b.AddSphere(Vector3.Zero, 0.5f, 24, 12, Color.White)));

    /// <summary>
    /// Cube has the same value as Box and takes its arm; None and undefined values give null.
    /// </summary>
    public static Mesh? Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => BoxMesh.Value,
        PrimitiveType.Cylinder => CylinderMesh.Value,
        PrimitiveType.Plane => PlaneMesh.Value,
        PrimitiveType.Quad => QuadMesh.Value,
        PrimitiveType.Sphere => SphereMesh.Value,
        _ => null,
    };

    private static Mesh Make(string name, Action<MeshBuilder> build)
    {
        var builder = new MeshBuilder();
        build(builder);
        var mesh = builder.ToMesh(name);
        // Must follow ToMesh, which fills the mesh through setters that throw once it is
        // read-only.
        mesh.Freeze();
        return mesh;
    }
}
