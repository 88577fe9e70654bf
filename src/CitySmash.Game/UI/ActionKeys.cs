using CitySmash.Game.Preferences;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>Keeps a control's bound keys on the player's keys for an action, so a key changed in the settings works at once.</summary>
[RunsWhilePaused]
public sealed class ActionKeys : Behaviour
{
    public InputAction action;

    /// <summary>Also the arrow key on the action's side, when the player has not put it on another action.</summary>
    public bool withArrows = true;

    private Button? button;

    /// <summary>Binds the action's keys to the control now and keeps them in step.</summary>
    public static ActionKeys Bind(Button button, InputAction action, bool withArrows = true)
    {
        var keys = button.gameObject.AddComponent<ActionKeys>();
        keys.action = action;
        keys.withArrows = withArrows;
        keys.button = button;
        keys.Apply();
        return keys;
    }

    public override void Update() => Apply();

    // What the keys were made from: re-made only when one of these changes.
    private (KeyCode key, KeyCode pad, bool leftFree, bool rightFree) made = (KeyCode.Count, KeyCode.Count, false, false);

    private void Apply()
    {
        button ??= GetComponent<Button>();
        if (button == null) return;
        var prefs = UserPreferences.current;
        var now = (prefs.Get(action, false), prefs.Get(action, true), !prefs.IsBound(KeyCode.LeftArrow), !prefs.IsBound(KeyCode.RightArrow));
        if (now == made) return;
        made = now;
        button.boundKeys.Clear();
        foreach (var k in prefs.KeysFor(action))
            if (withArrows || (k != KeyCode.LeftArrow && k != KeyCode.RightArrow)) button.boundKeys.Add(k);
    }
}
