using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Conversions between window pixels (origin top-left, y down, as the pointer) and the UI's
/// world space (window pixels, origin bottom-left, y up) and rectangles in it. Rectangles
/// use their last layout.
/// </summary>
public static class UIConversions
{
    /// <summary>The rectangle in its own local space: the pivot at the origin.</summary>
    public static UIRect LocalRect(RectTransform rect)
    {
        var s = rect.LayoutSize;
        return new UIRect(-rect.Pivot.X * s.X, -rect.Pivot.Y * s.Y, s.X, s.Y);
    }

    public static Vector3 ScreenToUIWorld(Vector2 screenPoint) => new(screenPoint.X, Screen.Height - screenPoint.Y, 0);

    public static Vector2 UIWorldToScreen(Vector3 uiWorld) => new(uiWorld.X, Screen.Height - uiWorld.Y);

    /// <summary>
    /// Where the view ray through a window point meets the rectangle's plane, in UI world space;
    /// false when the plane is edge-on.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        var origin = ScreenToUIWorld(screenPoint);
        var m = rect.LocalToWorldMatrix;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        var planePoint = m.Translation;
        float denom = normal.Z;
        if (MathF.Abs(denom) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        // The overlay looks straight along z.
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        worldPoint = origin + new Vector3(0, 0, t);
        return true;
    }

    /// <summary>A window point in the rectangle's local space (pivot at the origin, y up).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, out var world) || !Matrix4x4.Invert(rect.LocalToWorldMatrix, out var inv))
        {
            localPoint = default;
            return false;
        }
        var local = Vector3.Transform(world, inv);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && LocalRect(rect).Contains(local);

    /// <summary>A point of the UI world (a rectangle's corner, say) in window pixels.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 uiWorld) => UIWorldToScreen(uiWorld);

    /// <summary>The screen-aligned bounds of a rectangle in window pixels (origin top-left).</summary>
    public static UIRect ScreenBounds(RectTransform rect)
    {
        var r = LocalRect(rect);
        var m = rect.LocalToWorldMatrix;
        int h = Screen.Height;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector2((i & 1) == 0 ? r.X : r.XMax, (i & 2) == 0 ? r.Y : r.YMax);
            float x = p.X * m.M11 + p.Y * m.M21 + m.M41;
            float y = h - (p.X * m.M12 + p.Y * m.M22 + m.M42);
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        return UIRect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    /// <summary>
    /// Moves <paramref name="label"/> so that it sits over a point of the 3D world as a camera
    /// sees it, in the plane of the label's parent (or the label). False, and no move, when the
    /// point is behind the camera.
    /// </summary>
    public static bool PlaceAtWorldPoint(RectTransform label, Vector3 worldPoint, IWorldToScreen camera)
    {
        var screen = camera.WorldToScreenPoint(worldPoint);
        if (screen.Z <= 0)
            return false;
        var plane = label.Parent as RectTransform ?? label;
        if (!ScreenPointToWorldPointInRectangle(plane, new Vector2(screen.X, screen.Y), out var uiWorld))
            return false;
        label.Position = uiWorld;
        return true;
    }

    /// <summary><see cref="PlaceAtWorldPoint(RectTransform, Vector3, IWorldToScreen)"/> with the camera as a function.</summary>
    public static bool PlaceAtWorldPoint(RectTransform label, Vector3 worldPoint, Func<Vector3, Vector3> worldToScreen) =>
        PlaceAtWorldPoint(label, worldPoint, new FuncCamera(worldToScreen));

    private sealed class FuncCamera(Func<Vector3, Vector3> f) : IWorldToScreen
    {
        public Vector3 WorldToScreenPoint(Vector3 worldPoint) => f(worldPoint);
    }
}
