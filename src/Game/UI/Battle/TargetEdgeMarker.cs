using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.UI.Battle;

/// <summary>
/// While the target checkpoint is out of view, a marker on the edge of the part of the screen
/// the HUD leaves free points at it and reads how far it is in metres; once the checkpoint is in
/// view the marker goes. It never sits under the top bar or the buttons.
/// </summary>
public sealed class TargetEdgeMarker : Behaviour
{
    /// <summary>Turned about the marker's centre so that its child arrow points at the target.</summary>
    public RectTransform? m_Pointer;

    /// <summary>The distance, "85 m".</summary>
    public Text? m_Distance;

    /// <summary>The marker's centre stays this far (canvas units) inside the free part of the screen.</summary>
    public float m_Inset = 120f;

    /// <summary>The target counts as in view this far (canvas units) inside the free part.</summary>
    public float m_InViewMargin = 40f;

    private static readonly string[] Metres = new string[1000];

    private RectTransform? _rect;
    private GameObject? _body;
    private PlayerCtrl? _car;
    private int _shownMetres = -1;

    protected override void Awake()
    {
        _rect = GameObject.GetComponent<RectTransform>();
        // The children carry the picture; the marker itself stays active to keep watching.
        _body = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        Show(false);
    }

    protected override void LateUpdate()
    {
        var camera = CameraFollow.Instance?.m_Camera;
        var car = Car();
        var target = car?.m_TargetPoint;
        if (camera is null || !IsAlive(camera) || car is null || target is null || !IsAlive(target) || _rect is null)
        {
            Show(false);
            return;
        }
        float w = Screen.Width, h = Screen.Height;
        float scale = HudClearArea.CanvasScale(w, h);
        var screen = camera.WorldToScreenPoint(target.Position);
        var from = camera.WorldToScreenPoint(car.Transform.Position);
        if (!TryPlace(new Vector2(screen.X, screen.Y), screen.Z > 0f, new Vector2(from.X, from.Y), w, h,
                m_Inset * scale, m_InViewMargin * scale, out var at, out float degrees))
        {
            Show(false);
            return;
        }
        Show(true);
        if (UIConversions.ScreenPointToWorldPointInRectangle(_rect, at, out var world))
            _rect.Position = world;
        if (m_Pointer is not null)
            m_Pointer.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        var gap = target.Position - car.Transform.Position;
        SetMetres((int)MathF.Round(new Vector2(gap.X, gap.Z).Length()));
    }

    /// <summary>
    /// Where the marker goes for a target seen at pixel <paramref name="target"/> (top-left
    /// origin) from the car at pixel <paramref name="from"/>: false when the target is in view;
    /// otherwise the point where the line from the car towards it meets the edge of the free
    /// area pulled in by <paramref name="inset"/>, and the angle to turn the pointer (degrees,
    /// anticlockwise on screen from pointing right).
    /// </summary>
    public static bool TryPlace(Vector2 target, bool inFront, Vector2 from, float width, float height, float inset,
        float inViewMargin, out Vector2 at, out float degrees)
    {
        at = default;
        degrees = 0f;
        if (inFront && HudClearArea.Contains(target, width, height, inViewMargin))
            return false;
        var (min, max) = HudClearArea.Pixels(width, height);
        min += new Vector2(inset);
        max -= new Vector2(inset);
        if (min.X > max.X) min.X = max.X = (min.X + max.X) * 0.5f;
        if (min.Y > max.Y) min.Y = max.Y = (min.Y + max.Y) * 0.5f;
        var origin = Vector2.Clamp(from, min, max);
        // Behind the camera the projection mirrors: the way to the target is the other way.
        var dir = inFront ? target - origin : origin - target;
        if (dir.LengthSquared() < 1e-6f)
            dir = new Vector2(0f, -1f);
        float t = float.MaxValue;
        if (dir.X > 0f) t = MathF.Min(t, (max.X - origin.X) / dir.X);
        if (dir.X < 0f) t = MathF.Min(t, (min.X - origin.X) / dir.X);
        if (dir.Y > 0f) t = MathF.Min(t, (max.Y - origin.Y) / dir.Y);
        if (dir.Y < 0f) t = MathF.Min(t, (min.Y - origin.Y) / dir.Y);
        at = origin + dir * (t == float.MaxValue ? 0f : t);
        // Screen y grows downwards; the canvas turns anticlockwise.
        degrees = MathF.Atan2(-dir.Y, dir.X) * (180f / MathF.PI);
        return true;
    }

    private PlayerCtrl? Car()
    {
        var followed = CameraFollow.Instance?.m_Target;
        if (followed is null || !IsAlive(followed))
            return null;
        if (_car is null || !IsAlive(_car) || _car.Transform != followed)
            _car = followed.GameObject.GetComponent<PlayerCtrl>();
        return _car;
    }

    private void Show(bool on)
    {
        if (_body is not null && _body.ActiveSelf != on)
            _body.SetActive(on);
    }

    private void SetMetres(int metres)
    {
        if (metres == _shownMetres || m_Distance is null)
            return;
        _shownMetres = metres;
        m_Distance.Value = metres is >= 0 and < 1000 ? Metres[metres] ??= metres + " m" : metres + " m";
    }
}
