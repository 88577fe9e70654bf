namespace CitySmash.Platform;

/// <summary>
/// A control the player presses: a button, a steering half, a touch area. The pointer presses it
/// when it goes down on the control's graphic (or a graphic under it that does not belong to
/// another control), releases it when it goes up wherever it is, and clicks it when it goes up over
/// the same control. A bound key presses it when it goes down and releases and clicks it when it
/// goes up, so every control works from the keyboard or a gamepad. The pointer finds a control
/// through a graphic: give it an image (a transparent one for a touch area).
/// </summary>
/// <remarks>
/// The control is held while the pointer or any bound key holds it: <see cref="onPress"/> runs when
/// the first one takes hold and <see cref="onRelease"/> when the last lets go, followed by
/// <see cref="onClick"/> if that last one let go over the control (a key always does). A held
/// control that is switched off, deactivated or made non-interactable is released at the next
/// input step, without a click.
/// </remarks>
public sealed class Button : Behaviour
{
    public ButtonEvent onPress { get; private set; } = new();
    public ButtonEvent onRelease { get; private set; } = new();
    public ButtonEvent onClick { get; private set; } = new();

    /// <summary>False: the control ignores the pointer and its keys, but still blocks the pointer from what lies below.</summary>
    public bool interactable = true;

    /// <summary>Keys (and gamepad buttons) that work the control like the pointer.</summary>
    public List<KeyCode> boundKeys { get; private set; } = new();

    internal bool pointerHolds;
    internal List<KeyCode> keysHolding = new(2);

    /// <summary>True while the pointer or a bound key holds the control.</summary>
    public bool isPressed => pointerHolds || keysHolding.Count > 0;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException("control without a rect");

    /// <summary>True when the control takes presses: active, enabled, interactable, and no canvas group above it says otherwise.</summary>
    public bool canBePressed
    {
        get
        {
            if (!interactable || !isActiveAndEnabled) return false;
            for (var t = transform; t != null; t = t.parent)
            {
                var g = t.gameObject.GetComponent<CanvasGroup>();
                if (g != null && !g.interactable) return false;
            }
            return true;
        }
    }

    /// <summary>Binds keys to the control; returns it so a builder can chain.</summary>
    public Button BindKeys(params KeyCode[] keys)
    {
        foreach (var k in keys)
            if (!boundKeys.Contains(k)) boundKeys.Add(k);
        return this;
    }

    internal override void OnAttached() => owner?.runtime?.ui.Register(this);

    internal override void OnDetached() => owner?.runtime?.ui.Unregister(this);

    internal override void OnCloned(Component source)
    {
        var src = (Button)source;
        onPress = src.onPress.Copy();
        onRelease = src.onRelease.Copy();
        onClick = src.onClick.Copy();
        boundKeys = new List<KeyCode>(src.boundKeys);
        pointerHolds = false;
        keysHolding = new List<KeyCode>(2);
    }

    // The event system's side: one hold more or less, with the events that go with it.

    internal void TakeHold(KeyCode? key)
    {
        var was = isPressed;
        if (key is { } k)
        {
            if (keysHolding.Contains(k)) return;
            keysHolding.Add(k);
        }
        else pointerHolds = true;
        if (!was) onPress.Invoke();
    }

    internal void LetGo(KeyCode? key, bool over)
    {
        if (key is { } k)
        {
            if (!keysHolding.Remove(k)) return;
        }
        else
        {
            if (!pointerHolds) return;
            pointerHolds = false;
        }
        if (isPressed) return;
        onRelease.Invoke();
        if (over) onClick.Invoke();
    }

    internal void Drop(bool notify)
    {
        if (!isPressed) return;
        pointerHolds = false;
        keysHolding.Clear();
        if (notify) onRelease.Invoke();
    }
}
