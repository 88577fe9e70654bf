using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>A hint that names the device the player is using: one text for the keyboard, one for the pad, one for the mouse or touch.</summary>
[RunsWhilePaused]
public sealed class DeviceHint : Behaviour
{
    public Func<InputDevice, string>? textFor;
    private Text? target;

    public override void Start()
    {
        target = GetComponent<Text>();
        Update();
    }

    public override void Update()
    {
        if (target == null || textFor == null) return;
        var value = textFor(Runtime.Current.input.lastDevice);
        if (value != target.text) target.text = value;
    }
}
