using System.Numerics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>One camera's draws for a frame: solid ones near to far (so hidden pixels are skipped early), then see-through ones far to near.</summary>
public sealed class DrawList
{
    public struct Item
    {
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 World;
        public float Depth;
    }

    public readonly List<Item> Opaque = new();
    public readonly List<Item> Transparent = new();

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
    }

    internal void Add(Mesh mesh, Material material, Matrix4x4 world, float depth)
    {
        var item = new Item { Mesh = mesh, Material = material, World = world, Depth = depth };
        (material.Transparent ? Transparent : Opaque).Add(item);
    }

    internal void Sort()
    {
        Opaque.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        Transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }
}
