using CitySmash.Game.Preferences;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>Keeps a control's bound keys on the player's keys for one or more actions (and a few fixed extras), so a key changed in the settings works at once.</summary>
[RunsWhilePaused]
public sealed class ActionKeys : Behaviour
{
    public InputAction[] actions = [];

    /// <summary>Also the arrow key on a steering action's side, when the player has not put it on another action.</summary>
    public bool withArrows = true;

    /// <summary>Keys the control keeps whatever the player chooses (unless an action has taken one).</summary>
    public KeyCode[] extra = [];

    private Button? button;
    private UserPreferences? madeFrom;
    private int made = -1;

    /// <summary>Binds the actions' keys to the control now and keeps them in step.</summary>
    public static ActionKeys Bind(Button button, InputAction action, bool withArrows = true) => Bind(button, [action], withArrows);

    public static ActionKeys Bind(Button button, InputAction[] actions, bool withArrows = true, params KeyCode[] extra)
    {
        var keys = button.gameObject.AddComponent<ActionKeys>();
        keys.actions = actions;
        keys.withArrows = withArrows;
        keys.extra = extra;
        keys.button = button;
        keys.Apply();
        return keys;
    }

    public override void Update() => Apply();

    private void Apply()
    {
        button ??= GetComponent<Button>();
        if (button == null) return;
        var prefs = UserPreferences.current;
        var stamp = prefs.bindingsVersion;
        if (stamp == made && ReferenceEquals(prefs, madeFrom)) return;
        made = stamp;
        madeFrom = prefs;
        button.boundKeys.Clear();
        foreach (var action in actions)
            foreach (var k in prefs.KeysFor(action))
                if (withArrows || (k != KeyCode.LeftArrow && k != KeyCode.RightArrow)) button.BindKeys(k);
        foreach (var k in extra)
            if (!prefs.IsBound(k)) button.BindKeys(k);
    }
}
