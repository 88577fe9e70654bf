namespace CitySmash.Platform;

/// <summary>
/// Works UI controls from a headless run through the real pointer path: the pointer goes to the
/// centre of the control's screen rectangle, so whatever lies on top there gets the press.
/// Each returns whether the control was the one under the pointer.
/// </summary>
public static class HeadlessHostControls
{
    /// <summary>Puts the pointer down on the control and runs a frame.</summary>
    public static bool Press(this HeadlessHost host, Button control) => PointerOver(host, control, down: true);

    /// <summary>Lifts the pointer over the control and runs a frame.</summary>
    public static bool Release(this HeadlessHost host, Button control) => PointerOver(host, control, down: false);

    /// <summary>Presses and releases the control over two frames.</summary>
    public static bool Click(this HeadlessHost host, Button control)
    {
        var pressed = host.Press(control);
        var released = host.Release(control);
        return pressed && released;
    }

    private static bool PointerOver(HeadlessHost host, Button control, bool down)
    {
        var at = CentreOf(host, control);
        var hit = host.runtime.ui.Hit(at) == control;
        if (down) host.PointerDown(at);
        else host.PointerUp(at);
        host.RunFrame();
        return hit;
    }

    /// <summary>The centre of the control's screen rectangle, laid out for the current screen size.</summary>
    public static Vector2 CentreOf(this HeadlessHost host, Button control)
    {
        host.runtime.ui.UpdateCanvases();
        return control.rectTransform.GetScreenRect().center;
    }
}
