using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>The HUD effects of the progress system: texts, bar fill and colour, stars going out, the timer alarm.</summary>
internal static class Hud
{
    public static void SetText(GameObject? target, string text) { _ = target; _ = text; }

    public static void SetColor(GameObject? target, Color colour) { _ = target; _ = colour; }

    public static void FillBar(GameObject? fill, float share)
    {
        if (fill != null) fill.transform.localScale = new Vector3(share, 1f, 1f);
    }

    public static void StarOut(GameObject star)
    {
        if (star.transform.childCount > 0) star.transform.GetChild(0).localScale = Vector3.Zero;
    }

    public static void Alarm(GameObject? timeText) { _ = timeText; }
}
