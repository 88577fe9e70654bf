using System.Numerics;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>Builds the transition manager with its wipe panels on a canvas above everything else.</summary>
public static class TransitionLayout
{
    public const int SortingOrder = 1000;

    /// <summary>
    /// The transition manager of a scene. The first one made in the process stays for good; one made
    /// by a later load of a scene removes itself when it wakes.
    /// </summary>
    public static TransitionManager Build()
    {
        var canvas = UIBuilder.CreateCanvas("TransitionManager", SortingOrder);
        var manager = canvas.gameObject.AddComponent<TransitionManager>();
        manager.transitionDuration = FrontEndTuning.transitionDuration;
        manager.transitionTerm = FrontEndTuning.transitionTerm;
        var colors = FrontEndTuning.wipeColors;
        manager.Panels = new GameObject[colors.Length];
        for (int k = 0; k < colors.Length; k++)
        {
            var panel = UIBuilder.CreateFullImage(canvas, "WipePanel" + k, colors[k]);
            // Wider than the screen, so no seam shows at its edges while it slides.
            panel.rectTransform.sizeDelta = new Vector2(8f, 8f);
            if (k == colors.Length - 1) DecorateTopPanel(panel);
            panel.gameObject.SetActive(false);
            manager.Panels[k] = panel.gameObject;
        }
        return manager;
    }

    private static void DecorateTopPanel(Image panel)
    {
        for (int i = 0; i < 3; i++)
        {
            var stripe = UIBuilder.CreateImage(panel, "Stripe" + i, Anchors.BottomCenter, Anchors.BottomCenter,
                new Vector2(0f, 150f - i * 26f), new Vector2(3000f, 10f), FrontEndTuning.wipeColors[i % 2].WithAlpha(0.85f));
            stripe.transform.localEulerAngles = new Vector3(0f, 0f, -8f);
        }
        var title = FrontEndKit.Headline(panel, "Title", "CITY SMASH", 96f, Anchors.Center, new Vector2(0f, 20f),
            new Vector2(900f, 130f), FrontEndTuning.paper);
        title.outlineColor = Color.clear;
        FrontEndKit.Label(panel, "Sub", "GET READY", 30f, Anchors.Center, new Vector2(0f, -60f), new Vector2(600f, 50f),
            FrontEndTuning.yellow);
    }
}
