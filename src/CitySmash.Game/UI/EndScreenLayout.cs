/*
 * Lays out the end screen in code and hands an EndUISystem the objects it drives, since nothing
 * here shows or animates them. Build makes the system first, because the buttons take its methods
 * as their handlers, then the canvas, the offer and the results. Both groups are centred on the
 * same spot and share confirm keys, so they are meant to be active one at a time. All of it is
 * left switched off, and two result extras are handed over as factories that create their objects
 * only when called.
 */
using System.Numerics;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// Builds the stage scene's end-of-stage screen: a dimmer over the stage, the continue offer with its
/// countdown ring, and the results with the stage reached and the best, on a canvas above the HUD.
/// </summary>
public static class EndScreenLayout
{
    /// <summary>
    /// The attract demo's canvas uses 80, so its title and prompt stay above this screen.
    /// </summary>
    public const int SortingOrder = 50;

    public static EndUISystem Build()
    {
        // The system sits on an object of its own, outside the canvas, so switching the canvas off
        // below leaves it active.
        var system = new GameObject(StageFrontEnd.SystemName).AddComponent<EndUISystem>();

        var canvas = UIBuilder.CreateCanvas("EndCanvas", SortingOrder);
        system.endCanvas = canvas.gameObject;

        // Catches every touch, so nothing under the end screen reacts any more.
        var back = UIBuilder.CreateFullImage(canvas, "BackPanel", Color.clear);
        // Created before the two groups, so it lies beneath them and their buttons still get their
        // presses; its clear colour leaves the stage visible.
        system.backPanel = back.gameObject;

        BuildOffer(canvas, system);
        BuildResults(canvas, system);

        // The groups are already inactive on their own, so showing one takes both the canvas and
        // that group; the canvas alone gives only the clear panel.
        canvas.gameObject.SetActive(false);
        return system;
    }

    private static void BuildOffer(Canvas canvas, EndUISystem system)
    {
        var group = FadedGroup(canvas, "EndButContinue", new Vector2(560f, 470f));
        system.endButContinue = group.gameObject;

        var cardImage = Card(group);
        FrontEndKit.Label(cardImage, "Title", "CONTINUE?", 56f, Anchors.TopCenter, new Vector2(0f, -62f), new Vector2(520f, 70f),
            FrontEndTuning.yellow);
        FrontEndKit.Label(cardImage, "Hint", "Try this stage again, keeping your stars", 22f, Anchors.TopCenter,
            new Vector2(0f, -112f), new Vector2(520f, 30f), FrontEndTuning.mute, bold: false);

        // Track and ring share centre, size and thickness, so the orange covers the track exactly
        // as it fills. A fillAmount of 0.25 would colour the arc from the top to three o'clock.
        var track = FrontEndKit.Shape(cardImage, "RingTrack", ImageShape.Ring, new Vector2(0f, 0f), new Vector2(170f, 170f),
            FrontEndTuning.cardLine);
        track.ringThickness = 16f;
        var ring = FrontEndKit.Shape(cardImage, "CircleLeft", ImageShape.Ring, new Vector2(0f, 0f), new Vector2(170f, 170f),
            FrontEndTuning.orange);
        ring.ringThickness = 16f;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.Top;
        ring.fillClockwise = true;
        ring.fillAmount = 0f;
        system.circleLeft = ring.gameObject;

        // A circle 124 across inside a ring of 170 leaves 23 units on each side, room for the
        // ring's band of 16. Its three keys also press MENU in the results.
        var go = UIBuilder.CreateButton(cardImage, "ContinueButton", Anchors.Center, Anchors.Center, Vector2.Zero,
            new Vector2(124f, 124f), FrontEndTuning.teal, system.Continue, KeyCode.Space, KeyCode.Return, KeyCode.PadA);
        go.GetComponent<Image>()!.shape = ImageShape.Circle;
        var play = FrontEndKit.Shape(go, "Play", ImageShape.Triangle, new Vector2(6f, 0f), new Vector2(54f, 50f),
            FrontEndTuning.paper, -90f);
        play.raycastTarget = false;

        FrontEndKit.Label(cardImage, "Tap", "TAP TO CONTINUE", 24f, Anchors.BottomCenter, new Vector2(0f, 104f),
            new Vector2(520f, 32f), FrontEndTuning.paper);
        var skip = UIBuilder.CreateButton(cardImage, "SkipButton", Anchors.BottomCenter, Anchors.BottomCenter,
            new Vector2(0f, 48f), new Vector2(180f, 48f), FrontEndTuning.cardLine, system.CancelContinue, KeyCode.Backspace,
            KeyCode.PadB);
        // BindKeys adds to the keys given at creation, so Backspace and PadB keep working beside
        // Escape.
        skip.BindKeys(KeyCode.Escape);
        FrontEndKit.Label(skip, "Label", "NO THANKS", 22f, Anchors.Center, Vector2.Zero, new Vector2(180f, 48f), FrontEndTuning.mute);

        // The offer's "free" ribbon, switched on with the offer.
        var free = FrontEndKit.Shape(cardImage, "FreePanel", ImageShape.RoundedRectangle, new Vector2(214f, 200f),
            new Vector2(150f, 46f), FrontEndTuning.pink, -12f);
        FrontEndKit.Label(free, "Label", "FREE", 26f, Anchors.Center, Vector2.Zero, new Vector2(150f, 46f), FrontEndTuning.paper);
        system.freePanel = free.gameObject;

        // Comes after the last child is made, so the whole offer is in place when its alpha goes
        // to zero and its first showing can fade in.
        group.GetComponent<RecursiveAdjustAlpha>()!.ChangeAlpha(0f);
        free.gameObject.SetActive(false);
        group.gameObject.SetActive(false);
    }

    private static void BuildResults(Canvas canvas, EndUISystem system)
    {
        var group = FadedGroup(canvas, "EndResult", new Vector2(600f, 480f));
        system.endResult = group.gameObject;
        var cardImage = Card(group);

        var title = FrontEndKit.Label(cardImage, "Title", "RESULT", 32f, Anchors.TopCenter, new Vector2(0f, -50f),
            new Vector2(520f, 44f), FrontEndTuning.mute);
        system.endResultReason = title.gameObject;
        // Nothing is made until the system calls this, and each call makes another ribbon. One
        // made later is not among the children the ChangeAlpha below reaches.
        system.makeNewBestCue = () => NewBestCue(cardImage);
        var level = FrontEndKit.Label(cardImage, "EndResultLevel", "1 Stage", 92f, Anchors.TopCenter, new Vector2(0f, -150f),
            new Vector2(560f, 110f), FrontEndTuning.paper);
        system.endResultLevel = level.gameObject;
        var rule = FrontEndKit.Shape(cardImage, "Rule", ImageShape.Rectangle, new Vector2(0f, -20f), new Vector2(420f, 4f),
            FrontEndTuning.cardLine);
        rule.raycastTarget = false;
        var best = FrontEndKit.Label(cardImage, "EndResultHighsscore", "Best : 0 Stage", 38f, Anchors.Center,
            new Vector2(0f, -70f), new Vector2(560f, 50f), FrontEndTuning.yellow);
        system.endResultHighsscore = best.gameObject;

        var menu = UIBuilder.CreateButton(cardImage, "MenuButton", Anchors.BottomCenter, Anchors.BottomCenter,
            new Vector2(0f, 70f), new Vector2(320f, 84f), FrontEndTuning.orange, system.GoMainScene, KeyCode.Space,
            KeyCode.Return, KeyCode.PadA);
        // The keys that decline the offer lead to the menu here, apart from Backspace, which is
        // not bound.
        menu.BindKeys(KeyCode.Escape, KeyCode.PadB);
        menu.GetComponent<Image>()!.cornerRadius = 30f;
        FrontEndKit.Label(menu, "Label", "MENU", 38f, Anchors.Center, Vector2.Zero, new Vector2(320f, 84f), FrontEndTuning.ink);
        // The factory captures the MENU button as well as the card, because making the second
        // button also moves and narrows the first.
        system.makeWatchButton = () => WatchButton(cardImage, menu, system);

        group.GetComponent<RecursiveAdjustAlpha>()!.ChangeAlpha(0f);
        group.gameObject.SetActive(false);
    }

    /// <summary>
    /// WATCH REPLAY beside MENU (made only when the results first show where a replay can be
    /// watched, so a stage without it holds no extra objects): the two share the card's foot.
    /// </summary>
    private static GameObject WatchButton(Image card, Button menu, EndUISystem system)
    {
        // MENU goes from 320 wide in the middle to 250 wide centred at -138, spanning -263 to -13.
        // The new button spans 13 to 263, which leaves a gap of 26 between them and 37 to each
        // edge of the 600-wide card.
        var menuRect = menu.GetComponent<RectTransform>()!;
        menuRect.anchoredPosition = new Vector2(-138f, 70f);
        menuRect.sizeDelta = new Vector2(250f, 84f);
        // The label has a fixed size of its own, so it must be narrowed too. It is found by name:
        // renaming it in BuildResults would make this lookup fail.
        menu.transform.Find("Label")!.GetComponent<RectTransform>()!.sizeDelta = new Vector2(250f, 84f);
        // R and PadY are free, as MENU holds the confirm and back keys.
        var watch = UIBuilder.CreateButton(card, "WatchButton", Anchors.BottomCenter, Anchors.BottomCenter,
            new Vector2(138f, 70f), new Vector2(250f, 84f), FrontEndTuning.teal, system.WatchReplay, KeyCode.R, KeyCode.PadY);
        watch.GetComponent<Image>()!.cornerRadius = 30f;
        FrontEndKit.Label(watch, "Label", "WATCH REPLAY", 30f, Anchors.Center, Vector2.Zero, new Vector2(250f, 84f), FrontEndTuning.ink);
        return watch.gameObject;
    }

    /// <summary>The "NEW BEST" ribbon across the results card's corner.</summary>
    private static GameObject NewBestCue(Image card)
    {
        // Before the tilt its right edge is at 226 + 95 = 321, so it hangs 21 units over the
        // card's edge at 300.
        var ribbon = FrontEndKit.Shape(card, "NewBest", ImageShape.RoundedRectangle, new Vector2(226f, 214f),
            new Vector2(190f, 50f), FrontEndTuning.pink, -12f);
        ribbon.raycastTarget = false;
        var label = FrontEndKit.Label(ribbon, "Label", "NEW BEST!", 26f, Anchors.Center, Vector2.Zero, new Vector2(190f, 50f),
            FrontEndTuning.paper);
        label.raycastTarget = false;
        return ribbon.gameObject;
    }

    /// <summary>A centred group faded as one by its routines (so it does not force an alpha of its own every frame).</summary>
    private static RectTransform FadedGroup(Canvas canvas, string name, Vector2 size)
    {
        var group = UIBuilder.CreateRect(canvas, name, Anchors.Center, Anchors.Center, Vector2.Zero, size);
        // BuildOffer and BuildResults fetch this component without a null check, so each group
        // must carry it.
        var alpha = group.gameObject.AddComponent<RecursiveAdjustAlpha>();
        alpha.ExecuteUpdate = false;
        return group;
    }

    private static Image Card(RectTransform group)
    {
        // Anchored from corner to corner with no offset or extra size, the card takes its group's
        // full size; positions on it are therefore measured against 560 × 470 or 600 × 480.
        var card = UIBuilder.CreateImage(group, "Card", Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero, Vector2.Zero,
            FrontEndTuning.ink, ImageShape.RoundedRectangle);
        card.cornerRadius = 36f;
        return card;
    }
}
