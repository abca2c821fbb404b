using System.Numerics;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Game.UI.Style;
using static CheckpointRush.ArtKit.Shapes;

namespace CheckpointRush.UiArt.Art;

/// <summary>
/// Chunky buttons with a darker lip underneath, a lighter top and a soft shadow: 9-slice text
/// buttons and round icon buttons, in every accent of the palette.
/// </summary>
public static class Buttons
{
    public const string Folder = "Buttons";

    // Text buttons: the rectangle holds 16 units of shadow room at the sides and 18 above and below.
    private const int Side = 16, Top = 18, Bottom = 18, Lip = 10, Radius = 40, Middle = 4;

    private static readonly (string Name, Color Face, Color Light, Color Lip)[] Styles =
    [
        ("primary", UIPalette.Primary, UIPalette.PrimaryLight, UIPalette.PrimaryDark),
        ("secondary", UIPalette.Secondary, UIPalette.SecondaryLight, UIPalette.SecondaryDark),
        ("success", UIPalette.Success, UIPalette.SuccessLight, UIPalette.SuccessDark),
        ("danger", UIPalette.Danger, UIPalette.DangerLight, UIPalette.DangerDark),
        ("light", Paints.Mix(UIPalette.Card, UIPalette.Surface, 0.6f), UIPalette.Card, UIPalette.Line),
        ("disabled", UIPalette.Disabled, Paints.Mix(UIPalette.Disabled, UIPalette.White, 0.3f), UIPalette.DisabledDark),
    ];

    public static IEnumerable<ArtSprite> All()
    {
        foreach (var s in Styles)
        {
            yield return Text("btn_" + s.Name, s.Face, s.Light, s.Lip);
            yield return Round("round_" + s.Name, s.Face, s.Light, s.Lip);
        }
    }

    private static ArtSprite Text(string name, Color face, Color light, Color lip)
    {
        int w = 2 * (Side + Radius) + Middle;
        int h = Top + Radius + Middle + Radius + Lip + Bottom;
        var r = new Raster(w, h);
        var body = RoundRect(Side, Top, w - Side, h - Bottom, Radius);
        var faceShape = RoundRect(Side, Top, w - Side, h - Bottom - Lip, Radius);
        Paint(r, body, faceShape, Top, h - Bottom - Lip, face, light, lip);
        return new ArtSprite(Folder, name, r, new Vector4(Side + Radius, Bottom + Lip + Radius, Side + Radius, Top + Radius));
    }

    /// <summary>A 120-unit disc on a 152×160 sprite; the face's centre is the sprite's centre.</summary>
    private static ArtSprite Round(string name, Color face, Color light, Color lip)
    {
        const int w = 152, h = 160, radius = 60, lipDepth = 8;
        var r = new Raster(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        var faceShape = Circle(c, radius);
        var body = Union(faceShape, Circle(c + new Vector2(0, lipDepth), radius));
        Paint(r, body, faceShape, c.Y - radius, c.Y + radius, face, light, lip);
        return new ArtSprite(Folder, name, r);
    }

    private static void Paint(Raster r, Shape body, Shape face, float faceTop, float faceBottom, Color color, Color light, Color lip)
    {
        r.Shadow(body, new Vector2(0, 6), 4.5f, UIPalette.Shadow with { A = 0.38f });
        r.Fill(body, lip);
        float mid = faceTop + (faceBottom - faceTop) * 0.55f;
        r.Fill(face, Paints.Vertical(faceTop, mid, light, color));
        // A thin bright rim along the top edge catches the light.
        var rim = Subtract(face, Move(face, new Vector2(0, 3.5f)));
        r.Fill(rim, UIPalette.White, 0.45f);
        // And the lower part of the face darkens a touch towards the lip.
        var low = Subtract(face, Move(face, new Vector2(0, -5f)));
        r.Fill(low, lip, 0.35f);
    }
}
