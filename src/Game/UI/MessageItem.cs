using System.Collections;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.UI;

/// <summary>
/// One toast: its text floats up 1.2 units while fading in (0.5 s), another 1.2 while fading
/// out (0.5 s), and the item is gone at 1.1 s. All on game time, so a pause freezes it.
/// </summary>
public sealed class MessageItem : Behaviour
{
    public const float FadeTime = 0.5f;
    public const float FlyStep = 1.2f;
    public const float FlyShowTime = 1.1f;

    public Text? message;

    /// <summary>
    /// Canvas units in one unit of the float. The UI here is laid out in canvas units, not in
    /// the world units of a UI camera, so the float's distance is scaled by this.
    /// </summary>
    public float m_UnitSize = 100f;

    /// <summary>Floats <paramref name="graphic"/> up and fades it in and out, then removes the item.</summary>
    public void FlyTo(Graphic graphic)
    {
        var c = graphic.Color;
        float y0 = graphic.Transform.Position.Y;
        graphic.Color = c with { A = 0f };
        StartCoroutine(ShowUI(FlyShowTime));

        float unit = m_UnitSize * CanvasScale(graphic);
        var t = graphic.Transform;
        Tweening.Sequence()
            .Append(t.TweenPositionY(y0 + FlyStep * unit, FadeTime))
            .Join(graphic.TweenColor(c with { A = 1f }, FadeTime))
            .Append(t.TweenPositionY(y0 + 2f * FlyStep * unit, FadeTime))
            .Join(graphic.TweenColor(c with { A = 0f }, FadeTime))
            .SetTarget(graphic);
    }

    /// <summary>Waits <paramref name="ShowTime"/> seconds of game time, then destroys the item.</summary>
    public IEnumerator ShowUI(float ShowTime)
    {
        yield return new WaitForSeconds(ShowTime);
        GameObject.Destroy(GameObject);
    }

    private static float CanvasScale(Graphic graphic)
    {
        Canvas? root = null;
        for (var p = graphic.Transform; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { } canvas)
                root = canvas;
        }
        return root?.ScaleFactor ?? 1f;
    }
}
