using System.Numerics;
using CheckpointRush.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace CheckpointRush.Engine.Physics;

/// <summary>World-wide physics settings and queries of the running runtime.</summary>
public static class Physics
{
    /// <summary>Longest ray cast when no distance is given.</summary>
    public const float MaxRayDistance = 10_000f;

    private static readonly RayState Ray = new();

    /// <summary>Stops (or restores) contacts between objects on layers <paramref name="a"/> and <paramref name="b"/>, triggers included.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => System.Layers.Set(a, b, ignore);

    public static void IgnoreLayerCollision(string a, string b, bool ignore = true) =>
        IgnoreLayerCollision(Layer(a), Layer(b), ignore);

    public static bool GetIgnoreLayerCollision(int a, int b)
    {
        LayerMask.Check(a);
        LayerMask.Check(b);
        return System.Layers.Ignores(a, b);
    }

    /// <summary>The mask of layers that objects on <paramref name="layer"/> touch.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        LayerMask.Check(layer);
        return System.Layers.CollisionMask(layer);
    }

    /// <summary>
    /// The first collider along a ray over the ground plane (the ray's height is ignored; its
    /// direction is flattened). Triggers are skipped unless <paramref name="hitTriggers"/>.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = MaxRayDistance,
        int layerMask = LayerMask.All, bool hitTriggers = false)
    {
        hit = default;
        var flat = new Vector2(direction.X, direction.Z);
        if (flat.LengthSquared() < 1e-12f || maxDistance <= 0f)
            return false;
        flat = Vector2.Normalize(flat);
        float dist = Math.Min(maxDistance, MaxRayDistance);
        var from = new AVector2(origin.X, origin.Z);
        var to = from + new AVector2(flat.X, flat.Y) * dist;
        var world = System.World;
        lock (Ray)
        {
            Ray.Reset(layerMask, hitTriggers);
            world.RayCast(Ray.Callback, from, to);
            if (Ray.Best is null)
                return false;
            float d = Ray.Fraction * dist;
            hit = new RaycastHit(Ray.Best, new Vector3(origin.X + flat.X * d, origin.Y, origin.Z + flat.Y * d),
                new Vector3(Ray.Normal.X, 0f, Ray.Normal.Y), d);
            Ray.Best = null;
            return true;
        }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = MaxRayDistance, int layerMask = LayerMask.All) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private static PhysicsSystem System => PhysicsSystem.Current;

    private static int Layer(string name)
    {
        int layer = LayerMask.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"No layer is named '{name}'.", nameof(name));
    }

    /// <summary>The closest-hit ray callback, made once so casts do not allocate.</summary>
    private sealed class RayState
    {
        public readonly RayCastReportFixtureDelegate Callback;
        public Collider? Best;
        public float Fraction;
        public AVector2 Normal;
        private int _mask;
        private bool _triggers;

        public RayState() => Callback = Report;

        public void Reset(int mask, bool triggers)
        {
            _mask = mask;
            _triggers = triggers;
            Best = null;
            Fraction = 1f;
        }

        private float Report(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
        {
            if (fixture.Tag is not Collider c || (!_triggers && c.IsTrigger) || !LayerMask.Contains(_mask, c.GameObject.Layer))
                return -1f; // ignore and go on
            Best = c;
            Fraction = fraction;
            Normal = normal;
            return fraction; // clip the ray here and look for anything nearer
        }
    }
}
