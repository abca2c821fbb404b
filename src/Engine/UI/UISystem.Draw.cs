/*
 * Turns the item list of the last layout pass into renderer calls. For each item that can be seen,
 * Submit takes the graphic's mesh, moves its corners into window pixels in the shared _frame
 * buffer and sends them in one DrawQuads call. Items go out in list order, so later ones land on
 * top, and their Clip values index _clips, which the same layout pass filled.
 */
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Platform;

namespace CheckpointRush.Engine.UI;

public sealed partial class UISystem
{
    private UIVertex[] _frame = new UIVertex[4096];

    /// <summary>Quads sent in the last submission.</summary>
    public int SubmittedQuads { get; private set; }

    private void Submit(IUIRenderer renderer)
    {
        int screenH = Screen.Height;
        renderer.BeginFrame(Screen.Width, screenH);
        int clip = -1;
        int quads = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var g = item.Graphic;
            if (!item.Drawn || g.IsDestroyed)
                continue;
            var mesh = g.Mesh.Vertices;
            if (mesh.Length == 0)
                continue;
            var c = g.Color * g.Tint;
            c = c with { A = c.A * item.Alpha };
            if (c.A <= 0.001f)
                continue;
            // The renderer hears of a clip only when it differs from the previous item's, so a run
            // of items under one mask costs one call.
            if (item.Clip != clip)
            {
                clip = item.Clip;
                renderer.SetClip(clip < 0 ? null : _clips[clip]);
            }
            if (clip >= 0 && (_clips[clip].Width <= 0 || _clips[clip].Height <= 0))
                continue;

            if (_frame.Length < mesh.Length)
                Array.Resize(ref _frame, Math.Max(mesh.Length, _frame.Length * 2));
            var m = g.Transform.LocalToWorldMatrix;
            var plain = Color32.From(c);
            for (int v = 0; v < mesh.Length; v++)
            {
                ref readonly var src = ref mesh[v];
                var p = src.Position;
                ref var dst = ref _frame[v];
                // World y grows upward and window y downward: at height 720, a world y of 700
                // becomes 20.
                dst.Position = new System.Numerics.Vector2(p.X * m.M11 + p.Y * m.M21 + m.M41, screenH - (p.X * m.M12 + p.Y * m.M22 + m.M42));
                dst.UV = src.UV;
                dst.Color = src.Color == Color32.White ? plain : src.Color.Multiply(c);
            }
            renderer.DrawQuads(new ReadOnlySpan<UIVertex>(_frame, 0, mesh.Length), g.MainTexture);
            quads += mesh.Length / 4;
        }
        if (clip >= 0)
            renderer.SetClip(null);
        renderer.EndFrame();
        SubmittedQuads = quads;
    }
}
