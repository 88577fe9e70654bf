/*
 * Checks how pointer and key input reaches buttons: what lies under the pointer, which canvas may
 * take keys, and in what order press, release and click fire. The tests build buttons whose
 * listeners write to a shared log, feed input to the headless host, run a frame and compare the
 * log. Input queues up until a frame runs, and then the queued edges are worked through in order.
 * A press belongs to the control it began on until the last key or pointer holding it lets go.
 */
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.UI;

public class EventSystemTests
{
    private readonly HeadlessHost host = new();
    private readonly Canvas canvas = UIBuilder.CreateCanvas("menu");
    private readonly List<string> log = new();

    /// <summary>
    /// Places the button at an offset from the centre of its parent, or of the menu canvas when
    /// none is given. Entries are written as the listeners run, so the log shows the order of
    /// events and not just their number.
    /// </summary>
    private Button MakeButton(string name, Vector2 at, Component? parent = null)
    {
        var b = UIBuilder.CreateButton(parent ?? canvas, name, Anchors.Center, Anchors.Center, at, new Vector2(100, 60), Color.white);
        b.onPress.AddListener(() => log.Add($"{name} press"));
        b.onRelease.AddListener(() => log.Add($"{name} release"));
        b.onClick.AddListener(() => log.Add($"{name} click"));
        return b;
    }

    /// <summary>
    /// Null means that no control is hit. A panel that takes the pointer, or a button that isn't
    /// interactable, still hides what lies below it.
    /// </summary>
    [Theory]
    [InlineData("plain", "front")]
    [InlineData("front inactive", "back")]
    [InlineData("panel on a higher canvas", null)]
    [InlineData("see-through panel on a higher canvas", "front")]
    [InlineData("panel on a lower canvas", "front")]
    [InlineData("panel on an equal canvas", null)]
    [InlineData("label on the front button", "front")]
    [InlineData("front not interactable", null)]
    [InlineData("front in a group that lets the pointer through", "back")]
    public void The_pointer_hits_the_top_most_control(string scenario, string? expected)
    {
        var back = MakeButton("back", Vector2.Zero);
        // The group is made after the back button and holds the front one, so front lies over
        // back, and a CanvasGroup can take it out of hit testing without switching it off.
        var group = UIBuilder.CreateStretched(canvas, "group");
        var front = MakeButton("front", new Vector2(20, 0), group);
        switch (scenario)
        {
            case "front inactive": front.gameObject.SetActive(false); break;
            case "panel on a higher canvas" or "see-through panel on a higher canvas" or "panel on a lower canvas" or "panel on an equal canvas":
            {
                // Made after the menu canvas: among equal sorting orders the later canvas is on top.
                var order = scenario switch { "panel on a lower canvas" => -1, "panel on an equal canvas" => 0, _ => 1 };
                var overlay = UIBuilder.CreateCanvas("overlay", order);
                var panel = UIBuilder.CreateFullImage(overlay, "dimmer", new Color(0, 0, 0, 0.5f));
                panel.raycastTarget = !scenario.StartsWith("see-through");
                break;
            }
            case "label on the front button":
                // The label covers the whole button and takes the pointer itself, so the hit has
                // to be passed up to the button that holds it.
                UIBuilder.CreateText(front, "label", "GO", 24, Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero, Vector2.Zero, Color.black)
                    .raycastTarget = true;
                break;
            case "front not interactable": front.interactable = false; break;
            case "front in a group that lets the pointer through":
                group.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
        }

        // Lies where the two buttons overlap, since front is shifted by just 20 of its 100 width;
        // the scenario then decides which one wins.
        var hit = host.runtime.ui.Hit(new Vector2(650, 360));
        Assert.Equal(expected, hit?.name);
    }

    [Fact]
    public void Release_goes_to_the_pressed_control_and_a_click_needs_the_pointer_back_over_it()
    {
        var ok = MakeButton("ok", new Vector2(-200, 0));
        var cancel = MakeButton("cancel", new Vector2(200, 0));
        var onOk = host.CentreOf(ok);
        var elsewhere = new Vector2(1000, 100);

        host.PointerDown(onOk);
        host.RunFrame();
        // Passing over cancel while ok is held must neither press cancel nor release ok.
        host.input.MovePointer(host.CentreOf(cancel));
        host.RunFrame();
        Assert.True(ok.isPressed);
        host.PointerUp(elsewhere);
        host.RunFrame();
        Assert.Equal(new[] { "ok press", "ok release" }, log);
        Assert.False(ok.isPressed);

        log.Clear();
        host.PointerDown(onOk);
        host.RunFrame();
        // Leaving and coming back doesn't spoil the click: what counts is where the pointer is let
        // go.
        host.input.MovePointer(elsewhere);
        host.RunFrame();
        host.PointerUp(onOk);
        host.RunFrame();
        Assert.Equal(new[] { "ok press", "ok release", "ok click" }, log);

        log.Clear();
        host.PointerDown(elsewhere);
        host.RunFrame();
        host.PointerUp(onOk);
        host.RunFrame();
        Assert.Empty(log);

        // A tap that lands within one frame still presses, releases and clicks.
        host.input.SetPointer(onOk, true);
        host.input.SetPointer(onOk, false);
        host.RunFrame();
        Assert.Equal(new[] { "ok press", "ok release", "ok click" }, log);
    }

    [Fact]
    public void A_bound_key_works_the_control_and_shares_the_hold_with_the_pointer()
    {
        var left = MakeButton("left", new Vector2(-300, 0)).BindKeys(KeyCode.LeftArrow, KeyCode.A);

        host.HoldKey(KeyCode.LeftArrow);
        host.RunFrame();
        Assert.True(left.isPressed);
        // The pointer joins the arrow key, and then A joins both. The button treats this as one
        // long press, so "left press" is logged once and the release waits for the third holder.
        host.Press(left);
        host.HoldKey(KeyCode.A);
        host.RunFrame();
        host.ReleaseKey(KeyCode.LeftArrow);
        host.RunFrame();
        Assert.Equal(new[] { "left press" }, log);
        host.ReleaseKey(KeyCode.A);
        host.RunFrame();
        // The pointer is the last to let go, away from the button, so there is a release but no
        // click.
        host.PointerUp(new Vector2(5, 5));
        host.RunFrame();
        Assert.Equal(new[] { "left press", "left release" }, log);

        log.Clear();
        host.TapKey(KeyCode.A);
        Assert.Equal(new[] { "left press", "left release", "left click" }, log);

        log.Clear();
        left.gameObject.SetActive(false);
        host.TapKey(KeyCode.A);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("no overlay", true)]
    [InlineData("modal overlay", false)]
    [InlineData("modal overlay switched off", true)]
    [InlineData("modal overlay below the menu", true)]
    [InlineData("plain overlay", true)]
    public void Bound_keys_reach_only_what_lies_on_or_above_the_top_most_modal_canvas(string scenario, bool menuGetsIt)
    {
        var start = MakeButton("start", new Vector2(-300, 0)).BindKeys(KeyCode.Space);
        if (scenario != "no overlay")
        {
            var overlay = UIBuilder.CreateCanvas("overlay", scenario.Contains("below") ? -1 : 5);
            overlay.modal = scenario.StartsWith("modal");
            MakeButton("close", Vector2.Zero, overlay).BindKeys(KeyCode.Escape);
            MakeButton("ok", new Vector2(300, 0), overlay).BindKeys(KeyCode.Space);
            if (scenario.EndsWith("switched off")) overlay.gameObject.SetActive(false);
        }
        host.TapKey(KeyCode.Space);
        host.TapKey(KeyCode.Escape);
        Assert.Equal(menuGetsIt, log.Contains("start click"));
        // The overlay's own buttons work whenever it is showing, even below the menu; without a
        // modal canvas on top, one tap of Space clicks both start and ok.
        var overlayShows = scenario is "modal overlay" or "plain overlay" or "modal overlay below the menu";
        Assert.Equal(overlayShows, log.Contains("ok click"));
        Assert.Equal(overlayShows, log.Contains("close click"));
        Assert.Equal(!menuGetsIt, !host.runtime.ui.TakesKeys(start.gameObject));
    }

    [Fact]
    public void A_key_that_opens_a_screen_does_not_also_work_the_screen()
    {
        var dialog = UIBuilder.CreateCanvas("dialog", 5);
        dialog.modal = true;
        MakeButton("yes", Vector2.Zero, dialog).BindKeys(KeyCode.Escape);
        dialog.gameObject.SetActive(false);
        var quit = MakeButton("quit", new Vector2(-300, 0)).BindKeys(KeyCode.Escape);
        // The dialog opens in the middle of the tap, during quit's click. Its yes button is bound
        // to the same key, so it must wait for a fresh press; on the second tap the modal dialog
        // keeps Escape from quit.
        quit.onClick.AddListener(() => dialog.gameObject.SetActive(true));

        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "quit press", "quit release", "quit click" }, log);
        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "quit press", "quit release", "quit click", "yes press", "yes release", "yes click" }, log);
    }

    [Fact]
    public void A_key_let_go_after_a_modal_screen_covered_its_control_releases_it_without_a_click()
    {
        var garage = MakeButton("garage", Vector2.Zero).BindKeys(KeyCode.G);
        host.HoldKey(KeyCode.G);
        host.RunFrame();
        // The modal canvas comes up while G is held. Garage can no longer take keys, but must
        // still be let go, or it would stay pressed.
        UIBuilder.CreateCanvas("board", 5).modal = true;
        host.ReleaseKey(KeyCode.G);
        host.RunFrame();
        Assert.Equal(new[] { "garage press", "garage release" }, log);
        Assert.False(garage.isPressed);
    }

    [Theory]
    [InlineData("down up", 1)]
    [InlineData("down up down up", 2)]
    [InlineData("down", 0)]
    public void Every_press_and_release_between_two_frames_counts_in_order(string edges, int clicks)
    {
        var ok = MakeButton("ok", Vector2.Zero);
        var at = host.CentreOf(ok);
        // No frame runs between the edges, so if the input kept just its latest state, "down up"
        // would look as if nothing had happened.
        foreach (var e in edges.Split(' ')) host.input.SetPointer(at, e == "down");
        host.RunFrame();
        Assert.Equal(clicks, log.Count(l => l == "ok click"));
        Assert.Equal(edges.EndsWith("down"), ok.isPressed);

        log.Clear();
        var enter = MakeButton("enter", new Vector2(300, 0)).BindKeys(KeyCode.Return);
        foreach (var e in edges.Split(' ')) host.input.SetKey(KeyCode.Return, e == "down");
        host.RunFrame();
        Assert.Equal(clicks, log.Count(l => l == "enter click"));
        Assert.Equal(edges.EndsWith("down"), enter.isPressed);
    }

    [Fact]
    public void A_held_pointer_let_go_and_put_down_again_between_two_frames_clicks_then_holds()
    {
        var ok = MakeButton("ok", Vector2.Zero);
        var at = host.CentreOf(ok);
        host.PointerDown(at);
        host.RunFrame();
        // Up and down fall between the same two frames, so the pointer is down at both; the
        // release and click have to come from the queued edges.
        host.PointerUp(at);
        host.PointerDown(at);
        host.RunFrame();
        Assert.Equal(new[] { "ok press", "ok release", "ok click", "ok press" }, log);
        Assert.True(ok.isPressed);
    }

    [Fact]
    public void A_held_control_that_is_switched_off_lets_go_without_a_click()
    {
        var steer = MakeButton("steer", Vector2.Zero).BindKeys(KeyCode.RightArrow);
        host.HoldKey(KeyCode.RightArrow);
        host.RunFrame();
        // The release comes from the next frame noticing this change, not from the key, and
        // letting the key go later adds nothing to the log.
        steer.interactable = false;
        host.RunFrame();
        Assert.False(steer.isPressed);
        host.ReleaseKey(KeyCode.RightArrow);
        host.RunFrame();
        Assert.Equal(new[] { "steer press", "steer release" }, log);
    }

    [Fact]
    public void The_host_helpers_go_through_hit_testing()
    {
        var play = MakeButton("play", Vector2.Zero);
        Assert.True(host.Click(play));
        Assert.Equal(new[] { "play press", "play release", "play click" }, log);

        log.Clear();
        var cover = UIBuilder.CreateCanvas("popup", 5);
        UIBuilder.CreateFullImage(cover, "backdrop", Color.black);
        // Click reports whether the control could be reached, and here the backdrop on the higher
        // canvas takes the pointer.
        Assert.False(host.Click(play));
        Assert.Empty(log);
    }

    /// <summary>
    /// Instantiate carries over the click listener and key given when the template was built, so
    /// Escape runs "template click" on the copy before "copy click". What is added to the copy
    /// afterwards must stay off the template, whose listener counts remain 1 and 0.
    /// </summary>
    [Fact]
    public void A_copied_control_has_its_own_listeners_and_keys()
    {
        var template = GameObject.BuildTemplate(() =>
        {
            var b = UIBuilder.CreateButton(null, "Close", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(80, 80), Color.white,
                () => log.Add("template click"), KeyCode.Escape);
            return b.gameObject;
        });
        var copy = GameObject.Instantiate(template, canvas.transform).GetComponent<Button>()!;
        copy.onClick.AddListener(() => log.Add("copy click"));
        copy.onPress.AddListener(() => log.Add("copy press"));
        copy.BindKeys(KeyCode.Backspace);

        host.TapKey(KeyCode.Escape);
        Assert.Equal(new[] { "copy press", "template click", "copy click" }, log);
        var original = template.GetComponent<Button>()!;
        Assert.Equal(1, original.onClick.listenerCount);
        Assert.Equal(0, original.onPress.listenerCount);
        Assert.Equal(new[] { KeyCode.Escape }, original.boundKeys);
    }

    [Fact]
    public void The_input_step_allocates_nothing_per_frame()
    {
        var events = 0;
        for (int i = 0; i < 20; i++)
        {
            var b = UIBuilder.CreateButton(canvas, "b" + i, Anchors.Center, Anchors.Center, new Vector2(i * 10 - 100, 0),
                new Vector2(50, 50), Color.white, () => events++, KeyCode.Space, KeyCode.PadA);
            b.onPress.AddListener(() => events++);
            b.onRelease.AddListener(() => events++);
        }
        var ui = host.runtime.ui;
        var input = host.input;
        // Drives the input step by hand: set the states, let BeginFrame take them in, then let the
        // UI act on them. The pointer flips on each frame while Space is down on every third, so
        // their holds overlap in changing ways.
        void Frame(int i)
        {
            input.SetPointer(new Vector2(640, 360), i % 2 == 0);
            input.SetKey(KeyCode.Space, i % 3 == 0);
            input.BeginFrame();
            ui.ProcessInput();
        }
        for (int i = 0; i < 20; i++) Frame(i);
        // Counts this thread's allocations alone, so tests on other threads can't disturb it; the
        // 20 frames before it get one-time allocations out of the way.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this the test could pass with no listener ever running.
        Assert.True(events > 100);
    }
}
