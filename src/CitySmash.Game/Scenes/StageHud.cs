using System.Numerics;
using CitySmash.Game.Preferences;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>
/// Builds the stage HUD and the steering controls: the progress bar with the stage numbers at its
/// ends, three stars under it, the countdown, the speed, the stars earned in the run, and the two
/// invisible screen halves that steer (also held by the player's keys: A/D, the arrow keys and the pad unless changed).
/// </summary>
public static class StageHud
{
    public static (Button left, Button right) Build(DestroyProgressSystem progress, TouchControlScript touch)
    {
        var canvas = UIBuilder.CreateCanvas("StageCanvas");
        var top = Anchors.TopCenter;

        // Steering halves first, so the HUD above them is drawn on top (and they take the pointer everywhere else).
        // The keys are the player's (A, D and the pad's left and right unless changed); the arrow keys also steer
        // when nothing else is on them, except in developer mode, where the car reads them itself.
        var left = UIBuilder.CreateButton(canvas, "LeftControl", Anchors.BottomLeft, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero, Color.clear, null);
        var right = UIBuilder.CreateButton(canvas, "RightControl", new Vector2(0.5f, 0f), Anchors.TopRight, Vector2.Zero, Vector2.Zero, Color.clear, null);
        ActionKeys.Bind(left, [InputAction.SteerLeft], withArrows: !Application.isEditor, KeyCode.PadLeftShoulder);
        ActionKeys.Bind(right, [InputAction.SteerRight], withArrows: !Application.isEditor, KeyCode.PadRightShoulder);
        canvas.gameObject.AddComponent<StagePause>();
        left.onPress.AddListener(touch.OnLeftTouched);
        left.onRelease.AddListener(touch.OnLeftReleased);
        right.onPress.AddListener(touch.OnRightTouched);
        right.onRelease.AddListener(touch.OnRightReleased);

        // Progress bar: its anchors take a share of the canvas width, so it is shorter on a 4:3 screen and longer on
        // 21:9, and the fill stretches inside its frame (the progress scales the fill from its left end).
        var pad = HudTuning.barPadding;
        var half = HudTuning.barWidthShare * 0.5f;
        var bar = UIBuilder.CreateImage(canvas, "ProgressBar", new Vector2(0.5f - half, 1f), new Vector2(0.5f + half, 1f), new Vector2(0, -44),
            new Vector2(HudTuning.barWidthBase + 2 * pad, HudTuning.barHeight + 2 * pad), HudTuning.panel, ImageShape.RoundedRectangle);
        var fillRect = UIBuilder.CreateRect(bar, "Fill", Anchors.MiddleLeft, Anchors.MiddleRight, new Vector2(pad, 0), new Vector2(-2 * pad, HudTuning.barHeight), Anchors.MiddleLeft);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.shape = ImageShape.RoundedRectangle;
        fill.color = StagePalette.BarColors()[0];
        progress.graphUI = fill.gameObject;
        progress.graphBar = fill.gameObject;
        progress.barColors = StagePalette.BarColors();
        progress.stageNum1 = StageBadge(bar, "StageNum1", Anchors.MiddleLeft, -30f);
        progress.stageNum2 = StageBadge(bar, "StageNum2", Anchors.MiddleRight, 30f);

        // Stars under the bar: a dim outline with the bright star as its first child.
        progress.stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var back = UIBuilder.CreateImage(canvas, "Star" + i, top, top, new Vector2(-50 + i * 50, -96), new Vector2(40, 40), HudTuning.starOff, ImageShape.Star);
            var lit = UIBuilder.CreateImage(back, "Filled", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(40, 40), HudTuning.starOn, ImageShape.Star);
            _ = lit;
            progress.stars[i] = back.gameObject;
        }

        // Countdown, speed and the run's stars.
        progress.timeText = Label(canvas, "TimeText", "0 : 30", HudTuning.timerSize, Anchors.TopLeft, new Vector2(120, -50), new Vector2(220, 70), TextAnchor.MiddleCenter).gameObject;
        progress.speedText = Label(canvas, "SpeedText", "0km/h", HudTuning.speedSize, Anchors.BottomRight, new Vector2(-130, 50), new Vector2(240, 60), TextAnchor.MiddleRight).gameObject;
        var earned = UIBuilder.CreateImage(canvas, "EarnStarIcon", Anchors.TopRight, Anchors.TopRight, new Vector2(-150, -48), new Vector2(44, 44), HudTuning.starOn, ImageShape.Star);
        _ = earned;
        progress.earnStarUI = Label(canvas, "EarnStarText", "0", 40f, Anchors.TopRight, new Vector2(-70, -48), new Vector2(110, 56), TextAnchor.MiddleLeft).gameObject;
        return (left, right);
    }

    private static GameObject StageBadge(Component parent, string name, Vector2 anchor, float x)
    {
        var badge = UIBuilder.CreateImage(parent, name + "Badge", anchor, anchor, new Vector2(x, 0), new Vector2(50, 50), Color.FromHex("3A4BA8"), ImageShape.Circle);
        return Label(badge, name, "1", 28f, Anchors.Center, Vector2.Zero, new Vector2(50, 50), TextAnchor.MiddleCenter).gameObject;
    }

    private static Text Label(Component parent, string name, string text, float size, Vector2 anchor, Vector2 at, Vector2 box, TextAnchor align)
    {
        var t = UIBuilder.CreateText(parent, name, text, size, anchor, anchor, at, box, HudTuning.ink, align);
        t.bold = true;
        t.outlineColor = HudTuning.outline;
        t.outlineWidth = 3f;
        return t;
    }
}
