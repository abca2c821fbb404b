using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.Sdk.Screens;

/// <summary>
/// The loading overlay's behaviour: the spinner turns in real time, since game time stands
/// still while a rewarded advert loads. Its ring is drawn here, so the overlay needs no asset.
/// </summary>
public sealed class SdkLoadingScreen : Behaviour
{
    private static Sprite? s_Ring;

    public Image? Spinner;

    public Text? Label;

    public string Message = "";

    public float TurnsPerSecond = 1f;

    /// <summary>The spinner's angle in degrees, 0..360.</summary>
    public float SpinnerAngle { get; private set; }

    protected override void Awake()
    {
        if (Label is not null)
            Label.Value = Message;
        if (Spinner is not null)
            Spinner.Sprite = s_Ring ??= Sprite.Create(DrawRing(128));
    }

    protected override void Update()
    {
        SpinnerAngle = (SpinnerAngle + 360f * TurnsPerSecond * Time.UnscaledDeltaTime) % 360f;
        if (Spinner is not null)
            Spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -SpinnerAngle * MathF.PI / 180);
    }

    /// <summary>Three quarters of a ring, fading towards its tail, white so the image colour tints it.</summary>
    private static Texture2D DrawRing(int size)
    {
        var texture = new Texture2D(size, size) { Name = "SdkLoadingRing" };
        float centre = size / 2f, outer = size / 2f - 2, inner = outer - size * 0.14f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float edge = Math.Clamp(Math.Min(outer - r, r - inner) + 0.5f, 0, 1);
                float turn = (MathF.Atan2(dy, dx) / MathF.Tau + 1) % 1;
                float alpha = turn < 0.75f ? edge * (0.25f + turn) : 0;
                texture.SetPixel(x, y, new Color(1, 1, 1, Math.Min(1, alpha)));
            }
        texture.Apply();
        return texture;
    }
}
