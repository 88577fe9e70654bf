using CitySmash.Game.Preferences;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>A hint that names the device the player is using: one text for the keyboard, one for the pad, one for the mouse or touch.</summary>
[RunsWhilePaused]
public sealed class DeviceHint : Behaviour
{
    public Func<InputDevice, string>? textFor;
    private Text? target;
    private (InputDevice device, int keys, UserPreferences? prefs) shown = (InputDevice.Keyboard, -1, null);

    public override void Start()
    {
        target = GetComponent<Text>();
        Update();
    }

    public override void Update()
    {
        if (target == null || textFor == null) return;
        // Written again only when the device or the player's keys change.
        var prefs = UserPreferences.current;
        var now = (Runtime.Current.input.lastDevice, prefs.bindingsVersion, prefs);
        if (now == shown) return;
        shown = now;
        target.text = textFor(now.lastDevice);
    }
}
