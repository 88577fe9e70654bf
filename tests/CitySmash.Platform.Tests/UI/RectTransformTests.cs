/*
 * Checks where UI elements land on screen, using a headless host in place of a real window. Each
 * test creates the host first, because the layout takes its window size from it, then builds a
 * canvas and elements through UIBuilder and compares screen rectangles in pixels. The expected
 * numbers follow from a canvas 720 units high, with y growing upwards from the bottom left corner.
 * The tests cover anchoring and resizing, then world against local positions, then scale and
 * rotation about the pivot.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>A canvas matching the height of 1280 × 720 with one element of each kind of anchoring.</summary>
    private static Dictionary<string, RectTransform> BuildLayout()
    {
        var canvas = UIBuilder.CreateCanvas("hud");
        // D is built ahead of the dictionary because F needs it as a parent. Between stretched
        // anchors the size is added to the parent's: 1280 - 40 = 1240 wide and 720 - 40 = 680
        // high, centred, so D starts at (20, 20). F hangs from D's top left corner (20, 700):
        // offset (5, -5) and 50 high, its bottom left is (25, 645).
        var stretched = UIBuilder.CreateRect(canvas, "D", Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero, new Vector2(-40, -40));
        return new()
        {
            ["A"] = UIBuilder.CreateRect(canvas, "A", Anchors.BottomLeft, Anchors.BottomLeft, new Vector2(10, 20), new Vector2(100, 50), pivot: Anchors.BottomLeft),
            ["B"] = UIBuilder.CreateRect(canvas, "B", Anchors.TopRight, Anchors.TopRight, new Vector2(-10, -10), new Vector2(200, 40), pivot: Anchors.TopRight),
            ["C"] = UIBuilder.CreateRect(canvas, "C", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(300, 100)),
            ["D"] = stretched,
            ["E"] = UIBuilder.CreateRect(canvas, "E", Anchors.BottomLeft, Anchors.BottomRight, new Vector2(0, 5), new Vector2(-100, 30), pivot: Anchors.BottomCenter),
            ["F"] = UIBuilder.CreateRect(stretched, "F", Anchors.TopLeft, Anchors.TopLeft, new Vector2(5, -5), new Vector2(50, 50), pivot: Anchors.TopLeft),
        };
    }

    // Screen rectangles in pixels (x, y, width, height). At 1920 × 1080 a canvas unit is 1.5 pixels;
    // at 1440 × 720 the canvas is 1440 units wide.
    [Theory]
    [InlineData(1280, 720, "A", 10, 20, 100, 50)]
    [InlineData(1280, 720, "B", 1070, 670, 200, 40)]
    [InlineData(1280, 720, "C", 490, 310, 300, 100)]
    [InlineData(1280, 720, "D", 20, 20, 1240, 680)]
    [InlineData(1280, 720, "E", 50, 5, 1180, 30)]
    [InlineData(1280, 720, "F", 25, 645, 50, 50)]
    [InlineData(1920, 1080, "A", 15, 30, 150, 75)]
    [InlineData(1920, 1080, "B", 1605, 1005, 300, 60)]
    [InlineData(1920, 1080, "C", 735, 465, 450, 150)]
    [InlineData(1920, 1080, "D", 30, 30, 1860, 1020)]
    [InlineData(1920, 1080, "E", 75, 7.5f, 1770, 45)]
    [InlineData(1920, 1080, "F", 37.5f, 967.5f, 75, 75)]
    [InlineData(1440, 720, "A", 10, 20, 100, 50)]
    [InlineData(1440, 720, "B", 1230, 670, 200, 40)]
    [InlineData(1440, 720, "C", 570, 310, 300, 100)]
    [InlineData(1440, 720, "E", 50, 5, 1340, 30)]
    [InlineData(1440, 720, "F", 25, 645, 50, 50)]
    public void Elements_sit_by_their_anchors_and_follow_the_window(int width, int height, string name, float x, float y, float w, float h)
    {
        // Laid out in a window of that size from the start...
        new HeadlessHost(null, width, height);
        // The expected rectangle scales with height alone: B at 1440 × 720 keeps its size and sits
        // at x = 1440 - 10 - 200 = 1230.
        AssertRect(BuildLayout()[name].GetScreenRect(), x, y, w, h);

        // ...and laid out at 1280 × 720, then the window changes.
        var host = new HeadlessHost();
        // Built again so that the element belongs to the second host and its default window.
        var element = BuildLayout()[name];
        var anchored = element.anchoredPosition;
        host.runtime.screenWidth = width;
        host.runtime.screenHeight = height;
        // The new size is set on the runtime only; a frame runs before the rectangle is read so
        // that the layout can follow it.
        host.RunFrame();
        AssertRect(element.GetScreenRect(), x, y, w, h);
        // A resize moves the element on screen but must leave its anchored position, which is in
        // canvas units, as it was.
        Assert.Equal(anchored, element.anchoredPosition);
    }

    /// <summary>
    /// Compares within a hundredth of a pixel, since scaled positions are floats and may carry
    /// rounding.
    /// </summary>
    private static void AssertRect(Rect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.x, 0.01f);
        Assert.Equal(y, r.y, 0.01f);
        Assert.Equal(w, r.width, 0.01f);
        Assert.Equal(h, r.height, 0.01f);
    }

    [Fact]
    public void World_positions_under_a_canvas_are_screen_pixels_and_local_positions_are_relative_to_the_parent_pivot()
    {
        var host = new HeadlessHost(null, 1920, 1080);
        var canvas = UIBuilder.CreateCanvas("wipe");
        var panel = UIBuilder.CreateFullImage(canvas, "panel", Color.black).rectTransform;

        // A wipe panel slides in from below to the centre of the screen.
        panel.transform.position = new Vector3(960, -540, 0);
        // The position is the panel's centre, so its bottom edge is at -540 - 540 = -1080, just
        // out of view.
        AssertRect(panel.GetScreenRect(), 0, -1080, 1920, 1080);
        panel.transform.TweenPosition(new Vector3(960, 540, 0), 0.5f);
        // Thirty frames have to cover the half second tween, which takes at least 1/60 second of
        // game time a frame.
        host.RunFrames(30);
        AssertRect(panel.GetScreenRect(), 0, 0, 1920, 1080);

        // An element anchored at a corner is still placed by its local position from the canvas centre.
        var corner = UIBuilder.CreateRect(canvas, "corner", Anchors.BottomLeft, Anchors.BottomLeft, new Vector2(50, 50), new Vector2(20, 20));
        Assert.Equal(new Vector3(50 - 640, 50 - 360, 0), corner.transform.localPosition);
        corner.transform.localPosition = Vector3.Zero;
        // The way back: the canvas centre is (640, 360) units from the bottom left anchor, and at
        // 1.5 pixels a unit that is (960, 540) on screen.
        Assert.Equal(new Vector2(640, 360), corner.anchoredPosition);
        Assert.Equal(new Vector2(960, 540), corner.screenPosition);
    }

    [Fact]
    public void Scale_works_around_the_pivot_and_a_turn_turns_the_screen_rectangle()
    {
        new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("hud");
        var bar = UIBuilder.CreateRect(canvas, "bar", Anchors.Center, Anchors.Center, new Vector2(-100, 0), new Vector2(200, 20), pivot: Anchors.MiddleLeft);
        bar.transform.localScale = new Vector3(0.25f, 1, 1);
        // The pivot, the middle of the left edge, is at 640 - 100 = 540 and stays there while the
        // width shrinks to 200 × 0.25 = 50.
        AssertRect(bar.GetScreenRect(), 540, 350, 50, 20);

        bar.transform.localScale = Vector3.One;
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn points the bar upwards from its pivot at (540, 360): 20 wide around x =
        // 540 and 200 high from y = 360.
        AssertRect(bar.GetScreenRect(), 530, 360, 20, 200);
        Assert.True(bar.ContainsScreenPoint(new Vector2(540, 500)));
        // This point lies inside the bar as it was before the turn, so a hit test that ignored
        // rotation would fail here.
        Assert.False(bar.ContainsScreenPoint(new Vector2(600, 365)));

        // Squashed flat in z, as an indicator scaled (s, s, 0), it still lays out and hit-tests.
        bar.transform.localScale = new Vector3(1, 1, 0);
        // A zero z scale leaves the full 3D matrix without an inverse, so hit-testing must not
        // depend on one.
        Assert.True(bar.ContainsScreenPoint(new Vector2(540, 500)));
    }
}
