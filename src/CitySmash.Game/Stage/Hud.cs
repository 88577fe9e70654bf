/*
 * Turns the progress system's calls into text, colour and tween changes on the HUD objects passed
 * in. Text, colour, bar and alarm calls quietly do nothing when their object is null, so the stage
 * can run with those parts unassigned.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>The HUD effects of the progress system: texts, bar fill and colour, stars going out, the timer alarm.</summary>
internal static class Hud
{
    public static void SetText(GameObject? target, string text)
    {
        var t = target?.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    public static void SetColor(GameObject? target, Color colour)
    {
        var g = target?.GetComponent<Graphic>();
        if (g != null) g.color = colour;
    }

    public static void FillBar(GameObject? fill, float share)
    {
        if (fill == null) return;
        // Stops the fill still running; otherwise two smashes within half a second would leave two
        // tweens writing the same scale.
        Tweens.Kill(fill.transform);
        fill.transform.TweenScaleX(share, 0.5f).SetEase(Ease.OutQuart);
    }

    public static void StarOut(GameObject star)
    {
        if (star.transform.childCount > 0) star.transform.GetChild(0).TweenScale(Vector3.Zero, 0.5f).SetEase(Ease.InBounce);
    }

    public static void Alarm(GameObject? timeText)
    {
        if (timeText == null) return;
        timeText.transform.TweenScale(1.1f, 0.5f).SetEase(Ease.OutBounce);
        SetColor(timeText, new Color(1f, 0.35f, 0.35f, 1f));
        timeText.transform.ShakeRotation(10f, 20f, 5, 90f, false);
    }
}
