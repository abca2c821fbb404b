using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// A view of the world from this object: it looks along its forward (+Z) axis with +Y up and
/// +X to the right of the picture. Screen points are window pixels from the top-left corner;
/// their z is the distance in front of the camera along its forward axis. The conversions are
/// plain math and work without a window.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.45f, 0.62f, 0.78f);

    /// <summary>Cameras draw in ascending depth; a higher one draws on top.</summary>
    public float Depth;

    /// <summary>Layers this camera draws (object layers as bits).</summary>
    public int CullingMask = ~0;

    /// <summary>Part of the window drawn into: x, y from the top-left, width, height, all as fractions of the window.</summary>
    public Vector4 Viewport = new(0f, 0f, 1f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera", or else the first enabled camera.</summary>
    public static Camera? Main => RenderSystem.IfRunning?.MainCamera;

    /// <summary>Window pixels covered: x, y (top-left), width, height.</summary>
    public Vector4 PixelRect => new(Viewport.X * Screen.Width, Viewport.Y * Screen.Height,
        MathF.Max(1f, Viewport.Z * Screen.Width), MathF.Max(1f, Viewport.W * Screen.Height));

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Z / r.W;
        }
    }

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rot = t.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var p = t.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0f,
                r.Y, u.Y, f.Y, 0f,
                r.Z, u.Z, f.Z, 0f,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), -Vector3.Dot(f, p), 1f);
        }
    }

    /// <summary>Camera space to clip space: x right, y up, depth from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = MathF.Max(FarClipPlane, n + 1e-3f), a = Aspect;
            if (Orthographic)
            {
                float s = MathF.Max(OrthographicSize, 1e-4f);
                return new Matrix4x4(
                    1f / (s * a), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float cot = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                cot / a, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Pixel position (top-left origin) and, as z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var vp = WorldToViewport(view);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Z, r.Y + (1f - vp.Y) * r.W, view.Z);
    }

    /// <summary>Viewport fractions (0,0 bottom-left to 1,1 top-right) and the distance in front, as z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var vp = WorldToViewport(view);
        return new Vector3(vp.X, vp.Y, view.Z);
    }

    /// <summary>The world point at the pixel (x, y) and z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float nx = (screen.X - r.X) / r.Z * 2f - 1f;
        float ny = 1f - (screen.Y - r.Y) / r.W * 2f;
        return CameraToWorld(ViewPlanePoint(nx, ny, screen.Z));
    }

    /// <summary>A ray from the near plane through the pixel, into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        if (Orthographic)
            return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Whether a box is at least partly inside the view volume.</summary>
    public bool IsVisible(Bounds bounds) => FrustumCull.Intersects(ViewProjectionMatrix, bounds);

    private Vector2 WorldToViewport(Vector3 view)
    {
        float nx, ny;
        if (Orthographic)
        {
            float s = MathF.Max(OrthographicSize, 1e-4f);
            nx = view.X / (s * Aspect);
            ny = view.Y / s;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
            float z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
            nx = view.X / (z * tan * Aspect);
            ny = view.Y / (z * tan);
        }
        return new Vector2((nx + 1f) * 0.5f, (ny + 1f) * 0.5f);
    }

    private Vector3 ViewPlanePoint(float nx, float ny, float depth)
    {
        if (Orthographic)
        {
            float s = MathF.Max(OrthographicSize, 1e-4f);
            return new Vector3(nx * s * Aspect, ny * s, depth);
        }
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * depth * tan * Aspect, ny * depth * tan, depth);
    }

    private Vector3 CameraToWorld(Vector3 v)
    {
        var t = Transform;
        var rot = t.Rotation;
        return t.Position + Vector3.Transform(v, rot);
    }

    protected override void OnEnable() => RenderSystem.Current.Cameras.Add(this);

    protected override void OnDisable() => RenderSystem.IfRunning?.Cameras.Remove(this);
}
