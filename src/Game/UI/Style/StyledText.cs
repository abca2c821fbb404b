using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.UI.Style;

/// <summary>
/// A text with a drop shadow and an optional outline, drawn under its glyphs in the same mesh.
/// Their colours multiply the text's colour, as every vertex colour does: on white text they
/// show as set, on coloured text as a darker shade of it; and they fade with the text.
/// </summary>
public sealed class StyledText : Text
{
    private Vector2 _shadowOffset = new(0f, -4f);
    private Color _shadowColor = UIPalette.Shadow;
    private float _outlineWidth;
    private Color _outlineColor = UIPalette.Outline;
    private UIVertex[] _glyphs = new UIVertex[64];

    /// <summary>Offset of the drop shadow in canvas units; zero draws none.</summary>
    [SerializeField] public Vector2 ShadowOffset { get => _shadowOffset; set => Set(ref _shadowOffset, value); }

    [SerializeField] public Color ShadowColor { get => _shadowColor; set => Set(ref _shadowColor, value); }

    /// <summary>Width of the outline in canvas units; zero draws none.</summary>
    [SerializeField] public float OutlineWidth { get => _outlineWidth; set => Set(ref _outlineWidth, MathF.Max(0f, value)); }

    [SerializeField] public Color OutlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }

    protected override void PopulateMesh(UIMesh mesh, UIRect rect)
    {
        base.PopulateMesh(mesh, rect);
        bool shadow = _shadowOffset != Vector2.Zero && _shadowColor.A > 0f;
        bool outline = _outlineWidth > 0f && _outlineColor.A > 0f;
        int count = mesh.VertexCount;
        if (count == 0 || (!shadow && !outline))
            return;

        if (_glyphs.Length < count)
            _glyphs = new UIVertex[Math.Max(count, _glyphs.Length * 2)];
        mesh.Vertices.CopyTo(_glyphs);
        mesh.Clear();

        // Back to front: shadow, outline, then the glyphs themselves.
        if (shadow)
        {
            var offset = _shadowOffset;
            if (outline)
                offset += Vector2.Normalize(_shadowOffset) * _outlineWidth;
            AddCopy(mesh, count, offset, Color32.From(_shadowColor));
        }
        if (outline)
        {
            var c = Color32.From(_outlineColor);
            float w = _outlineWidth;
            float d = w * 0.7071f;
            AddCopy(mesh, count, new Vector2(w, 0), c);
            AddCopy(mesh, count, new Vector2(-w, 0), c);
            AddCopy(mesh, count, new Vector2(0, w), c);
            AddCopy(mesh, count, new Vector2(0, -w), c);
            AddCopy(mesh, count, new Vector2(d, d), c);
            AddCopy(mesh, count, new Vector2(-d, d), c);
            AddCopy(mesh, count, new Vector2(d, -d), c);
            AddCopy(mesh, count, new Vector2(-d, -d), c);
        }
        AddCopy(mesh, count, Vector2.Zero, Color32.White);
    }

    private void AddCopy(UIMesh mesh, int count, Vector2 offset, Color32 color)
    {
        for (int i = 0; i + 3 < count; i += 4)
        {
            mesh.AddQuad(
                Moved(_glyphs[i], offset, color),
                Moved(_glyphs[i + 1], offset, color),
                Moved(_glyphs[i + 2], offset, color),
                Moved(_glyphs[i + 3], offset, color));
        }
    }

    private static UIVertex Moved(in UIVertex v, Vector2 offset, Color32 color) =>
        new(v.Position + offset, v.UV, color);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
