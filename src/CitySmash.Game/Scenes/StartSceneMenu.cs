/*
 * Builds the menu's object tree in code and returns handles to it, so that StartScene and
 * StartSceneGarage can wire the menu to the rest of the scene. Build creates the menu canvas with
 * one group under it, fills that group with the touch area, title, record badge and buttons, and
 * adds the tutorial and quit confirmation as separate canvases that start inactive. Presses travel
 * through onClick listeners to small components or to lambdas that show, hide or destroy a canvas.
 * The settings screen is different: OpenSettings creates it on demand and destroys it on closing.
 * Build has to run before the garage is built, because the garage takes the returned group and
 * garage button.
 */
using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.Tuning;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>
/// The start scene's menu: the title over the city with its "touch to start" prompt, the stars and
/// best stage, the garage, leaderboard, music and effects buttons, the quit button with its
/// confirmation, and the tutorial screen. The tutorial and the confirmation are modal: while one
/// shows, the keys reach only it.
/// </summary>
public static class StartSceneMenu
{
    /// <summary>
    /// The three orders stack the canvases, with a higher one drawn over a lower one. The garage's
    /// popup canvas uses 10, so it lies between the menu and the tutorial; keep that place free
    /// when adding a screen.
    /// </summary>
    public const int MenuOrder = 0;
    public const int TutorialOrder = 20;
    /// <summary>
    /// Highest of the three, so the question covers the menu, the garage and the tutorial.
    /// </summary>
    public const int QuitOrder = 30;

    /// <summary>
    /// The handles that Build gives out. The garage uses group to fade and disable the menu, and
    /// garageButton to open itself.
    /// </summary>
    public sealed class Objects
    {
        public required Canvas canvas;
        public required CanvasGroup group;
        public required MainUISystem mainUI;
        public required StartSceneTouchToStart touch;
        public required Button touchArea;
        public required Button garageButton;
        public required Button rankButton;
        public required Button musicButton;
        public required Button effectsButton;
        public required Canvas tutorialCanvas;
        public required Button tutorialButton;
        public required Button quitButton;
        public required Canvas quitCanvas;
        public required Button quitYesButton;
        public required Button quitNoButton;
        public required Button settingsButton;
        public required AttractMode attract;
    }

    /// <summary>
    /// Creation order matters here: the touch area comes first so that later siblings lie over it,
    /// and the tutorial has to exist before the touch component can be given its canvas.
    /// </summary>
    public static Objects Build()
    {
        var canvas = UIBuilder.CreateCanvas("MenuCanvas", MenuOrder);
        var mainUI = canvas.gameObject.AddComponent<MainUISystem>();

        // Everything of the menu is in one group, which the garage switches off while it is open.
        var groupRect = UIBuilder.CreateStretched(canvas, "MenuGroup");
        // The garage sets this group's interactable, blocksRaycasts and alpha. A control parented
        // to the canvas instead of groupRect would stay visible and usable behind the open garage.
        var group = groupRect.gameObject.AddComponent<CanvasGroup>();

        // The title touch area lies under the rest of the menu: the buttons catch their own touches.
        var touchArea = UIBuilder.CreateButton(groupRect, "TouchToStart", Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero,
            Vector2.Zero, Color.clear, null, KeyCode.Space, KeyCode.Return, KeyCode.PadA, KeyCode.PadStart);
        // This component still needs its TutorialCanvas, which is assigned further down once the
        // tutorial is built.
        var touch = touchArea.gameObject.AddComponent<StartSceneTouchToStart>();
        // Touches and the four bound keys end in the same StartGame call, so there is one way into
        // the game from the menu. The lambda is there to supply the null argument.
        touchArea.onClick.AddListener(() => touch.StartGame(null));

        BuildTitle(groupRect);
        BuildRecord(groupRect);

        // The three round buttons are 96 wide with centres at -420, -300 and -180 from the right
        // edge. That is a step of 120, which leaves 24 between neighbours; a larger button needs a
        // larger step.
        var rank = FrontEndKit.RoundButton(groupRect, "RankButton", Anchors.BottomRight, new Vector2(-420f, 106f), 96f,
            FrontEndTuning.teal, null, KeyCode.L);
        FrontEndKit.PodiumIcon(rank, FrontEndTuning.paper);
        var rankButton = rank.gameObject.AddComponent<RankButton>();
        rank.onClick.AddListener(FrontEndSounds.ButtonClick);
        rank.onClick.AddListener(rankButton.RankButtonPressed);
        Caption(rank, "RANK");

        var music = FrontEndKit.RoundButton(groupRect, "MusicButton", Anchors.BottomRight, new Vector2(-300f, 106f), 96f,
            FrontEndTuning.cardLine, null, KeyCode.M);
        FrontEndKit.MusicIcon(music, FrontEndTuning.paper);
        // The marker is given the button's own size, so change both 96 values together.
        // MainUISystem receives the marker because it owns the music switch.
        mainUI.BGMOff = FrontEndKit.OffMarker(music, 96f);
        music.onClick.AddListener(FrontEndSounds.ButtonClick);
        music.onClick.AddListener(mainUI.SwitchBGMOnOff);
        Caption(music, "MUSIC");

        var effects = FrontEndKit.RoundButton(groupRect, "EffectsButton", Anchors.BottomRight, new Vector2(-180f, 106f), 96f,
            FrontEndTuning.cardLine, null, KeyCode.N);
        FrontEndKit.SpeakerIcon(effects, FrontEndTuning.paper);
        mainUI.SFXOff = FrontEndKit.OffMarker(effects, 96f);
        // The switch comes before the click sound, the reverse of the music button. The click is
        // therefore requested under the new effects setting, not the one the player has just left.
        effects.onClick.AddListener(mainUI.SwitchSFXOnOff);
        effects.onClick.AddListener(FrontEndSounds.ButtonClick);
        Caption(effects, "SOUND");

        // No listener is added here, not even the click sound. StartSceneGarage.Build attaches the
        // one that plays the opening sound, hides this menu and slides the garage in.
        var garage = FrontEndKit.Pill(groupRect, "GarageButton", "GARAGE", 34f, Anchors.BottomLeft, new Vector2(170f, 106f),
            new Vector2(240f, 84f), FrontEndTuning.orange, FrontEndTuning.ink, null, KeyCode.G);

        var (tutorialCanvas, tutorialButton) = BuildTutorial();
        // Only the canvas object is handed over. It is inactive at this point, so showing the
        // tutorial is left to the touch component.
        touch.TutorialCanvas = tutorialCanvas.gameObject;

        // The back key on the menu asks whether to leave the game (in fullscreen there is no other way out).
        var quit = FrontEndKit.Pill(groupRect, "QuitButton", "QUIT", 28f, Anchors.TopRight, new Vector2(-110f, -58f),
            new Vector2(150f, 64f), FrontEndTuning.cardLine, FrontEndTuning.paper, null);
        // The key is bound through the Back input action, which is why the Pill call above lists
        // no key codes.
        ActionKeys.Bind(quit, [Preferences.InputAction.Back], withArrows: false);
        var (quitCanvas, yes, no) = BuildQuitConfirmation();
        var settings = FrontEndKit.Pill(groupRect, "SettingsButton", "SETTINGS", 28f, Anchors.TopRight, new Vector2(-300f, -58f),
            new Vector2(200f, 64f), FrontEndTuning.cardLine, FrontEndTuning.paper, null, KeyCode.O);
        settings.onClick.AddListener(FrontEndSounds.ButtonClick);
        // The lambda drops the returned Objects, since a click listener returns nothing. Callers
        // that need the screen's parts can call OpenSettings directly.
        settings.onClick.AddListener(() => OpenSettings());
        var attract = canvas.gameObject.AddComponent<AttractMode>();
        quit.onClick.AddListener(FrontEndSounds.ButtonClick);
        // The confirmation is built once and only switched on here; its NO button switches it off
        // again, so it can be reopened any number of times.
        quit.onClick.AddListener(() => quitCanvas.gameObject.SetActive(true));

        return new Objects
        {
            canvas = canvas, group = group, mainUI = mainUI, touch = touch, touchArea = touchArea, garageButton = garage,
            rankButton = rank, musicButton = music, effectsButton = effects, tutorialCanvas = tutorialCanvas,
            tutorialButton = tutorialButton, quitButton = quit, quitCanvas = quitCanvas, quitYesButton = yes, quitNoButton = no,
            settingsButton = settings, attract = attract,
        };
    }

    /// <summary>The settings screen over the menu (one at a time); its BACK closes it.</summary>
    public static SettingsScreen.Objects? OpenSettings()
    {
        // The lookup by canvas name is the guard against a second copy: with a settings screen
        // found, a further press of the button or of O creates nothing and the caller gets null.
        if (GameObject.Find(SettingsScreen.CanvasName) != null) return null;
        // Declared before the call because the closing callback captures it. It is null until Open
        // returns, and the callback checks for that.
        SettingsScreen.Objects? opened = null;
        opened = SettingsScreen.Open(() =>
        {
            // Destroys the whole canvas instead of hiding it, so the next opening builds a fresh
            // screen and the name lookup above can succeed again.
            if (opened != null) GameObject.Destroy(opened.canvas.gameObject);
        });
        return opened;
    }

    /// <summary>
    /// Purely visual: nothing made here handles input, and no handles are returned. The press that
    /// the prompt asks for is caught by the touch area in Build.
    /// </summary>
    private static void BuildTitle(RectTransform parent)
    {
        FrontEndKit.Headline(parent, "TitleCity", "CITY", 120f, Anchors.TopCenter, new Vector2(0f, -140f), new Vector2(900f, 130f),
            FrontEndTuning.paper);
        var smash = FrontEndKit.Headline(parent, "TitleSmash", "SMASH", 150f, Anchors.TopCenter, new Vector2(0f, -265f),
            new Vector2(1000f, 160f), FrontEndTuning.orange);
        smash.transform.localEulerAngles = new Vector3(0f, 0f, 3f);
        FrontEndKit.Headline(parent, "Tagline", "Smash the city. Outrun the police.", 28f, Anchors.TopCenter, new Vector2(0f, -370f),
            new Vector2(900f, 40f), FrontEndTuning.paper);

        var prompt = FrontEndKit.Headline(parent, "TouchPrompt", "TOUCH TO START", 52f, Anchors.BottomCenter, new Vector2(0f, 220f),
            new Vector2(800f, 70f), FrontEndTuning.yellow);
        // Fades to an alpha of 0.25 and back without end: -1 means no loop limit, and Yoyo runs
        // each second pass backwards so the text never jumps back to full brightness.
        prompt.TweenAlpha(0.25f, FrontEndTuning.promptPulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var keyPrompt = FrontEndKit.Headline(parent, "KeyPrompt", "or press Space", 22f, Anchors.BottomCenter, new Vector2(0f, 172f),
            new Vector2(600f, 30f), FrontEndTuning.paper);
        // The starting text matches the branch for devices other than a pad, so it already reads
        // correctly for a keyboard before the hint is first updated.
        keyPrompt.gameObject.AddComponent<DeviceHint>().textFor = device => device == InputDevice.Pad ? "or press PAD A" : "or press Space";
    }

    /// <summary>The player's stars and best stage, top left.</summary>
    private static void BuildRecord(RectTransform parent)
    {
        var badge = UIBuilder.CreateImage(parent, "RecordBadge", Anchors.TopLeft, Anchors.TopLeft, new Vector2(160f, -58f),
            new Vector2(260f, 76f), FrontEndTuning.card, ImageShape.RoundedRectangle);
        // Half of the badge's height of 76, which makes the ends full half circles. Change it
        // along with the height.
        badge.cornerRadius = 38f;
        badge.raycastTarget = false;
        FrontEndKit.Shape(badge, "Star", ImageShape.Star, new Vector2(-88f, 0f), new Vector2(50f, 50f), FrontEndTuning.star);
        var stars = FrontEndKit.Label(badge, "Stars", "0", 38f, Anchors.Center, new Vector2(24f, 6f), new Vector2(170f, 44f),
            FrontEndTuning.paper, TextAnchor.MiddleLeft);
        stars.rectTransform.anchoredPosition = new Vector2(30f, 8f);
        // The label gets a function, not a value, so the save data is read on each evaluation.
        // Stars spent in the garage can then show here without the garage knowing about this
        // label.
        stars.gameObject.AddComponent<LiveLabel>().source = () => SaveManager.PlayerData.stars.ToString();
        var best = FrontEndKit.Label(badge, "Best", "BEST 0", 18f, Anchors.Center, new Vector2(30f, -22f), new Vector2(170f, 22f),
            FrontEndTuning.mute, TextAnchor.MiddleLeft);
        best.gameObject.AddComponent<LiveLabel>().source = () => "BEST STAGE " + SaveManager.PlayerData.highScore;
    }

    /// <summary>
    /// The offset hangs the text below the button. For a 96-unit button centred 106 above the
    /// screen's bottom, the lower edge is at 58, so the 24-high caption spans 24 to 48 and stays on
    /// screen.
    /// </summary>
    private static void Caption(Component button, string text) =>
        FrontEndKit.Headline(button, "Caption", text, 18f, Anchors.BottomCenter, new Vector2(0f, -22f), new Vector2(120f, 24f),
            FrontEndTuning.paper);

    /// <summary>"Quit the game?" over the menu: yes ends the game, no (or the back key again) returns to the menu.</summary>
    private static (Canvas canvas, Button yes, Button no) BuildQuitConfirmation()
    {
        var canvas = UIBuilder.CreateCanvas("QuitCanvas", QuitOrder);
        // Modality settles the keys this canvas shares with the menu. Return is bound to both YES
        // and the title's touch area, and must not start a game while the question is open.
        canvas.modal = true;
        var dim = UIBuilder.CreateFullImage(canvas, "Dim", FrontEndTuning.ink.WithAlpha(0.7f));
        var card = UIBuilder.CreateImage(dim, "Card", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(620f, 320f),
            FrontEndTuning.card, ImageShape.RoundedRectangle);
        card.cornerRadius = 36f;
        card.raycastTarget = false;
        FrontEndKit.Label(card, "Title", "QUIT THE GAME?", 50f, Anchors.TopCenter, new Vector2(0f, -70f), new Vector2(580f, 66f),
            FrontEndTuning.yellow);
        FrontEndKit.Label(card, "Hint", "Your stars and best stage are saved.", 22f, Anchors.TopCenter, new Vector2(0f, -124f),
            new Vector2(580f, 30f), FrontEndTuning.mute, bold: false);
        // Escape, Backspace and the pad's B cancel, while Return and the pad's A confirm, so the
        // two buttons have no key in common.
        var no = FrontEndKit.Pill(card, "QuitNoButton", "NO", 34f, Anchors.BottomCenter, new Vector2(-130f, 70f),
            new Vector2(220f, 80f), FrontEndTuning.cardLine, FrontEndTuning.paper, null, KeyCode.Escape, KeyCode.Backspace,
            KeyCode.PadB);
        var yes = FrontEndKit.Pill(card, "QuitYesButton", "YES", 34f, Anchors.BottomCenter, new Vector2(130f, 70f),
            new Vector2(220f, 80f), FrontEndTuning.orange, FrontEndTuning.ink, null, KeyCode.Return, KeyCode.PadA);
        no.onClick.AddListener(FrontEndSounds.ButtonClick);
        no.onClick.AddListener(() => canvas.gameObject.SetActive(false));
        yes.onClick.AddListener(FrontEndSounds.ButtonClick);
        yes.onClick.AddListener(Application.Quit);
        // Hidden only after everything is built; the quit button's listener in Build activates it.
        canvas.gameObject.SetActive(false);
        return (canvas, yes, no);
    }

    /// <summary>The one-time tutorial: how to steer, and what clears a stage.</summary>
    private static (Canvas canvas, Button button) BuildTutorial()
    {
        var canvas = UIBuilder.CreateCanvas("TutorialCanvas", TutorialOrder);
        // The button below uses Space, Return and the pad's A, which the title's touch area also
        // has. Being modal keeps one press from reaching both.
        canvas.modal = true;
        var dim = UIBuilder.CreateFullImage(canvas, "Dim", FrontEndTuning.ink.WithAlpha(0.8f));
        var card = UIBuilder.CreateImage(dim, "Card", Anchors.Center, Anchors.Center, new Vector2(0f, 0f), new Vector2(1060f, 640f),
            FrontEndTuning.card, ImageShape.RoundedRectangle);
        card.cornerRadius = 36f;
        card.raycastTarget = false;
        FrontEndKit.Label(card, "Title", "HOW TO PLAY", 54f, Anchors.TopCenter, new Vector2(0f, -58f), new Vector2(900f, 70f),
            FrontEndTuning.yellow);

        // Left: steering. A screen split in two halves, each with its arrow.
        var steer = UIBuilder.CreateRect(card, "Steer", Anchors.Center, Anchors.Center, new Vector2(-260f, 20f), new Vector2(460f, 380f));
        // The offset of -95 is half the height of 190, which puts the picture's top edge flush
        // with the top of its column.
        var screen = UIBuilder.CreateImage(steer, "Screen", Anchors.TopCenter, Anchors.TopCenter, new Vector2(0f, -95f),
            new Vector2(330f, 190f), FrontEndTuning.paper, ImageShape.RoundedRectangle);
        screen.cornerRadius = 22f;
        screen.raycastTarget = false;
        // Each half is 150 wide and centred 79 from the middle, so the inner edges sit at 4 on
        // either side and an 8-unit gap divides them. The outer edges reach 154, inside the
        // screen's 165.
        var leftHalf = UIBuilder.CreateImage(screen, "LeftHalf", Anchors.Center, Anchors.Center, new Vector2(-79f, 0f),
            new Vector2(150f, 170f), FrontEndTuning.teal, ImageShape.RoundedRectangle);
        leftHalf.raycastTarget = false;
        var rightHalf = UIBuilder.CreateImage(screen, "RightHalf", Anchors.Center, Anchors.Center, new Vector2(79f, 0f),
            new Vector2(150f, 170f), FrontEndTuning.orange, ImageShape.RoundedRectangle);
        rightHalf.raycastTarget = false;
        FrontEndKit.Shape(leftHalf, "Arrow", ImageShape.Triangle, new Vector2(0f, 14f), new Vector2(60f, 56f), FrontEndTuning.paper, 90f);
        FrontEndKit.Shape(rightHalf, "Arrow", ImageShape.Triangle, new Vector2(0f, 14f), new Vector2(60f, 56f), FrontEndTuning.paper, -90f);
        FrontEndKit.Label(leftHalf, "Hold", "HOLD", 22f, Anchors.BottomCenter, new Vector2(0f, 28f), new Vector2(140f, 30f), FrontEndTuning.ink);
        FrontEndKit.Label(rightHalf, "Hold", "HOLD", 22f, Anchors.BottomCenter, new Vector2(0f, 28f), new Vector2(140f, 30f), FrontEndTuning.ink);
        FrontEndKit.Label(steer, "SteerTitle", "STEER", 32f, Anchors.BottomCenter, new Vector2(0f, 120f), new Vector2(440f, 40f),
            FrontEndTuning.paper);
        FrontEndKit.Label(steer, "SteerText", "Your car drives by itself.\nHold the left or right half\nof the screen to turn.",
            22f, Anchors.BottomCenter, new Vector2(0f, 50f), new Vector2(440f, 90f), FrontEndTuning.paper, bold: false);
        FrontEndKit.Label(steer, "SteerKeys", "Keys: A / D or the arrow keys", 20f, Anchors.BottomCenter, new Vector2(0f, -2f),
            new Vector2(440f, 28f), FrontEndTuning.mute);

        // Right: the goal. Buildings, the progress bar and its goal mark, and the stars.
        var goal = UIBuilder.CreateRect(card, "Goal", Anchors.Center, Anchors.Center, new Vector2(260f, 20f), new Vector2(460f, 380f));
        // Heights of the four drawn buildings, left to right; the loop takes its count from this
        // array.
        float[] heights = { 70f, 110f, 54f, 92f };
        for (int i = 0; i < heights.Length; i++)
        {
            // Adding half the height to -150 stands the buildings on one ground line. A height of
            // 70 gives a centre at -115 and a base at -150; 110 gives -95 and the same base. The
            // step of 56 leaves 12 between the 44-wide blocks.
            var building = UIBuilder.CreateImage(goal, "Building" + i, Anchors.TopCenter, Anchors.TopCenter,
                new Vector2(-120f + i * 56f, -150f + heights[i] * 0.5f), new Vector2(44f, heights[i]),
                i % 2 == 0 ? FrontEndTuning.mute : FrontEndTuning.paper);
            building.raycastTarget = false;
        }
        FrontEndKit.Shape(goal, "Burst", ImageShape.Star, new Vector2(140f, 120f), new Vector2(90f, 90f), FrontEndTuning.yellow)
            .starPoints = 8;
        var track = UIBuilder.CreateImage(goal, "Track", Anchors.TopCenter, Anchors.TopCenter, new Vector2(0f, -180f),
            new Vector2(360f, 26f), FrontEndTuning.cardLine, ImageShape.RoundedRectangle);
        track.raycastTarget = false;
        // A fixed picture of progress: 165 of the track's 360 units. The goal mark is at the
        // centre, 180, so the bar is drawn just short of the goal.
        var fill = UIBuilder.CreateImage(track, "Fill", Anchors.MiddleLeft, Anchors.MiddleLeft, new Vector2(0f, 0f),
            new Vector2(165f, 26f), FrontEndTuning.orange, ImageShape.RoundedRectangle);
        // With the pivot on its left edge and a zero position, the fill starts at the track's left
        // end and extends to the right.
        fill.rectTransform.pivot = new Vector2(0f, 0.5f);
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        fill.raycastTarget = false;
        var mark = UIBuilder.CreateImage(track, "GoalMark", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(6f, 44f),
            FrontEndTuning.paper);
        mark.raycastTarget = false;
        FrontEndKit.Label(goal, "GoalTitle", "SMASH!", 32f, Anchors.BottomCenter, new Vector2(0f, 120f), new Vector2(440f, 40f),
            FrontEndTuning.paper);
        FrontEndKit.Label(goal, "GoalText", "Drive through buildings to fill the bar.\nReach the goal to clear the stage\nbefore the time runs out.",
            22f, Anchors.BottomCenter, new Vector2(0f, 50f), new Vector2(440f, 90f), FrontEndTuning.paper, bold: false);
        FrontEndKit.Label(goal, "GoalWarn", "Stay on the island - and away from the police!", 20f, Anchors.BottomCenter,
            new Vector2(0f, -2f), new Vector2(460f, 28f), FrontEndTuning.mute);

        // The component sits on the dim image, not on the button, so the button reaches it through
        // the listener added below.
        var tutorial = dim.gameObject.AddComponent<TutorialButton>();
        var go = FrontEndKit.Pill(card, "TutorialButton", "LET'S GO!", 36f, Anchors.BottomCenter, new Vector2(0f, 60f),
            new Vector2(300f, 84f), FrontEndTuning.orange, FrontEndTuning.ink, null, KeyCode.Space, KeyCode.Return, KeyCode.PadA);
        go.onClick.AddListener(FrontEndSounds.ButtonClick);
        go.onClick.AddListener(tutorial.buttonClicked);

        // Starts hidden. Build passes this canvas to the touch component and returns it in Objects
        // along with the button.
        canvas.gameObject.SetActive(false);
        return (canvas, go);
    }
}
