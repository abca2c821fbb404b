/*
 * Renders a small scene in a desktop window for four frames, saves a screenshot and compares
 * single pixels with the expected colours. Build creates the widgets once the host has installed
 * the UI; the host then runs, and the picture is read back from disk after it is disposed. The
 * probe points follow from the layout in Build, so moving a widget there means moving its point
 * too. A canvas position (x, y) lies at window pixel (270 + x / 2, 480 - y / 2), because canvas y
 * points up.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.UI;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>
/// Draws a handful of widgets in a real window with the game's CJK font, saves the frame and
/// checks colours where the widgets are. Set CR_UI_PROBE_PNG to keep the picture.
/// </summary>
public sealed class WindowProbeTests
{
    /// <summary>
    /// Build paints with these colours and the checks expect the same ones, so changing one here
    /// keeps both in step.
    /// </summary>
    private static readonly Color Panel = Color.FromBytes(40, 52, 70);
    private static readonly Color Orange = Color.FromBytes(240, 140, 40);
    private static readonly Color Green = Color.FromBytes(60, 200, 90);

    [DisplayFact]
    public void Widgets_draw_in_a_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cr-ui-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // An unset or empty variable puts the picture in the temporary folder, which is deleted at
        // the end; a path given there is made absolute and its file stays.
        var shot = Environment.GetEnvironmentVariable("CR_UI_PROBE_PNG") is { Length: > 0 } keep ? Path.GetFullPath(keep) : Path.Combine(dir, "probe.png");
        var host = DesktopHost.Create(
            new HostOptions { PackagedDataPath = dir, PersistentDataPath = dir, LogToFile = false, LogToConsole = false },
            new DesktopOptions { Width = 540, Height = 960, MaxFrames = 4, ScreenshotPath = shot, ShowStats = false });
        try
        {
            Build(UISystem.Current);
            // Returns by itself after MaxFrames, by which time the screenshot must have been
            // written.
            host.Run();
        }
        finally
        {
            host.Dispose();
        }

        // Raylib loads images into main memory, so this needs no open window.
        var image = RL.Raylib.LoadImage(shot);
        try
        {
            // The probe points are window pixels, so the picture must have exactly one pixel for
            // each.
            Assert.Equal(540, image.Width);
            RL.Color At(int x, int y) => RL.Raylib.GetImageColor(image, x, y);
            void Near(Color expected, RL.Color got)
            {
                var e = Color32.From(expected);
                // Each channel may be off by up to 11, which leaves room for blending and
                // rounding; alpha is not compared.
                Assert.True(Math.Abs(e.R - got.R) < 12 && Math.Abs(e.G - got.G) < 12 && Math.Abs(e.B - got.B) < 12,
                    $"expected about {expected.ToHex()}, got ({got.R}, {got.G}, {got.B})");
            }
            Near(Panel, At(60, 300));        // sliced panel's middle
            Near(Orange, At(150, 655));      // start button, left of its label
            // The gauge, centred at (270, 320), is filled clockwise from the top for 225°.
            Near(Green, At(300, 290));
            // Measured clockwise from the top, this point lies at about 198°, within the filled
            // 225°; the next one, up and to the left of the centre, lies at 315° and shows the
            // panel.
            Near(Green, At(250, 380));
            Near(Panel, At(240, 290));
            // The bar runs from x 70 to 470, and 0.6 of its 400 pixels fills it up to 310.
            Near(Green, At(100, 505));       // the bar's filled part
            Near(Panel, At(350, 505));       // the bar's empty part
            // The mask covers y 820 to 900. Rows repeat every 120 + 30 units, or 75 pixels, so the
            // second row starts just past the lower edge.
            Near(Orange, At(90, 850));       // a list cell inside the mask
            Near(Color.FromBytes(18, 22, 30), At(90, 910)); // the next row, below the mask: clipped
            // Counts light pixels around the title's centre at y 180. The panel behind has a red
            // value of 40, so anything above 200 comes from the letters.
            int bright = 0;
            for (int x = 120; x < 420; x++)
                for (int y = 150; y < 210; y++)
                    if (At(x, y).R > 200)
                        bright++;
            Assert.True(bright > 300, $"the title should be drawn ({bright} bright pixels)");
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Build(UISystem ui)
    {
        // Set before any text is created. If the font file is not found the path is null and the
        // read throws, which ends the test before the window runs.
        ui.DefaultFont = Font.FromFile(File.ReadAllBytes(TestFonts.GameFontPath()!), "game");
        var canvasGo = UIObject.Create("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var root = canvasGo.Transform;

        // Created first, so it is drawn behind the widgets that follow.
        var panel = UITestHost.Image(root, "panel", new Vector2(1000, 1500), new Vector2(0, 160));
        panel.Sprite = Sprite.Create(Frame(32, 6), new Vector4(6));
        panel.Type = ImageType.Sliced;
        panel.Color = Panel;

        var title = UITestHost.Rect(root, "title", new Vector2(900, 140), new Vector2(0, 600)).GameObject.AddComponent<Text>();
        title.Value = "检查点赛车 · 设置";
        title.FontSize = 96;
        title.Alignment = TextAnchor.MiddleCenter;

        var gauge = UITestHost.Image(root, "gauge", new Vector2(280, 280), new Vector2(0, 320));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = 2;
        // 0.625 of 360° is the 225° that the pixel checks rely on.
        gauge.FillAmount = 0.625f;
        gauge.Color = Green;

        var bar = UITestHost.Image(root, "bar", new Vector2(800, 40), new Vector2(0, -50));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.6f;
        bar.Color = Green;

        var button = UITestHost.Image(root, "start", new Vector2(600, 140), new Vector2(0, -350));
        button.Color = Orange;
        button.GameObject.AddComponent<Button>();
        // Anchors from zero to one with a size of zero make the label cover the whole button, so
        // its text is centred on it.
        var label = UITestHost.Rect(button.Transform, "label", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One).GameObject.AddComponent<Text>();
        label.Value = "开始 Start";
        label.FontSize = 60;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.Black;

        var field = UITestHost.Image(root, "name", new Vector2(600, 100), new Vector2(0, -530));
        // The size is added to the stretched parent's, so -40 leaves the text 560 of the field's
        // 600 units.
        var fieldText = UITestHost.Rect(field.Transform, "text", new Vector2(-40, 0), anchorMin: Vector2.Zero, anchorMax: Vector2.One).GameObject.AddComponent<Text>();
        fieldText.Color = Color.Black;
        fieldText.FontSize = 48;
        fieldText.Alignment = TextAnchor.MiddleLeft;
        var input = field.GameObject.AddComponent<InputField>();
        input.TextComponent = fieldText;
        input.Text = "玩家 Player1";
        input.ActivateInputField();

        var viewport = UITestHost.Image(root, "viewport", new Vector2(900, 160), new Vector2(0, -760));
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // With the pivot on its top edge and y at 80, half the viewport's height, the grid starts
        // exactly at the viewport's top and hangs out below it.
        var grid = UITestHost.Rect(viewport.Transform, "grid", new Vector2(900, 600), pivot: new Vector2(0.5f, 1), position: new Vector2(0, 80));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(200, 120);
        layout.Spacing = new Vector2(30, 30);
        layout.Padding = new Padding(15, 15, 20, 0);
        // The size of one unit given to each cell is only a placeholder; the layout group sets
        // them to CellSize.
        for (int i = 0; i < 12; i++)
            UITestHost.Image(grid, "cell" + i, Vector2.One).Color = Orange;

        var turned = UITestHost.Image(root, "turned", new Vector2(120, 120), new Vector2(400, 320));
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        turned.Color = Color.Yellow;
    }

    /// <summary>A white square with a lighter border, so the slices show.</summary>
    private static Texture2D Frame(int size, int border)
    {
        var t = new Texture2D(size, size) { Name = "frame" };
        // With size 32 and border 6 the plain middle is pixels 6 to 25 on both axes. The border
        // must match the one passed to Sprite.Create, or the lighter edge would be stretched with
        // the middle.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, x < border || y < border || x >= size - border || y >= size - border ? new Color(1.6f, 1.6f, 1.6f) : Color.White);
        return t;
    }
}
