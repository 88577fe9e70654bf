/*
 * Builds the stage's HUD in a bare host, without loading a stage, and checks that its parts stay
 * apart and on the screen and that the progress fill keeps to its frame. The screen sizes and the
 * overlap check are shared with StartSceneGarageTests. Box turns each element into its screen
 * rectangle, so all comparisons are in pixels.
 */
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class StageHudTests
{
    [Theory]
    [MemberData(nameof(StartSceneGarageTests.Screens), MemberType = typeof(StartSceneGarageTests))]
    public void TheHudKeepsItsPartsApartOnEveryScreen(int width, int height, bool resized)
    {
        using var host = new HeadlessHost(screenWidth: resized ? 1280 : width, screenHeight: resized ? 720 : height);
        var progress = new GameObject("DestroyProgressSystem").AddComponent<DestroyProgressSystem>();
        var touch = new GameObject("TouchSystem").AddComponent<TouchControlScript>();
        StageHud.Build(progress, touch);
        if (resized)
        {
            // The size changes after the HUD is built, so the layout must follow the current
            // screen and not the one it was built on.
            host.runtime.screenWidth = width;
            host.runtime.screenHeight = height;
        }
        host.RunFrame();

        var bar = progress.graphUI!.transform.parent!;
        var parts = new (string name, Rect rect)[]
        {
            ("timer", Box(progress.timeText!)),
            ("bar", Box(bar)),
            ("stage badge", Box(progress.stageNum1!.transform.parent!)),
            ("next badge", Box(progress.stageNum2!.transform.parent!)),
            ("star 1", Box(progress.stars[0])),
            ("star 2", Box(progress.stars[1])),
            ("star 3", Box(progress.stars[2])),
            ("star icon", Box(bar.parent!.Find("EarnStarIcon")!)),
            ("star count", Box(progress.earnStarUI!)),
            ("speed", Box(progress.speedText!)),
        };
        StartSceneGarageTests.AssertApartAndOnScreen(parts, new Rect(0f, 0f, width, height));

        // The fill runs the bar's length inside its frame, and the progress still scales it from the left end.
        var frame = Box(bar);
        var fill = Box(progress.graphUI);
        // The padding is in canvas units and is scaled to pixels before the comparison: 4 units at
        // a scale of 1.5 would be 6 pixels.
        var padding = HudTuning.barPadding * bar.GetComponent<RectTransform>()!.GetScreenScale().X;
        Assert.Equal(frame.xMin + padding, fill.xMin, 1);
        Assert.Equal(frame.xMax - padding, fill.xMax, 1);
        progress.graphUI.transform.localScale = new System.Numerics.Vector3(0.5f, 1f, 1f);
        // The fill's box was taken before the scaling. A fill from 100 to 300 must now end at 200;
        // scaled about its middle it would end at 250.
        Assert.Equal(fill.xMin + fill.width * 0.5f, Box(progress.graphUI).xMax, 1);
    }

    private static Rect Box(GameObject element) => Box(element.transform);

    private static Rect Box(Transform element) => element.GetComponent<RectTransform>()!.GetScreenRect();
}
