using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// Moves a highlight over a screen's rows with the keys and the pad: up and down (W/S, the arrows,
/// the d-pad or stick) pick a row, Enter, Space or the pad's A works it, left and right change a
/// row's value where it has one. The pointer still clicks any row. Runs while the game is paused,
/// and only while no modal screen lies above its own.
/// </summary>
[RunsWhilePaused]
public sealed class MenuNavigator : Behaviour
{
    /// <summary>One row: the control it works, the mark shown while it is picked, and what left and right do on it (null: nothing).</summary>
    public sealed record Row(Button button, GameObject? mark, Action? left = null, Action? right = null);

    public readonly List<Row> rows = new();

    public int selected { get; private set; }

    /// <summary>While set, the navigator leaves every key alone (a screen waiting for a key to bind).</summary>
    public Func<bool>? suspended;

    private static readonly KeyCode[] Up = { KeyCode.UpArrow, KeyCode.W, KeyCode.PadUp };
    private static readonly KeyCode[] Down = { KeyCode.DownArrow, KeyCode.S, KeyCode.PadDown };
    private static readonly KeyCode[] Left = { KeyCode.LeftArrow, KeyCode.PadLeft };
    private static readonly KeyCode[] Right = { KeyCode.RightArrow, KeyCode.PadRight };
    private static readonly KeyCode[] Activate = { KeyCode.Return, KeyCode.Space, KeyCode.PadA };

    public override void Start() => Place();

    public void Select(int index)
    {
        if (rows.Count == 0) return;
        selected = ((index % rows.Count) + rows.Count) % rows.Count;
        Place();
    }

    public override void Update()
    {
        if (rows.Count == 0 || suspended?.Invoke() == true) return;
        if (!Runtime.Current.ui.TakesKeys(gameObject)) return;
        if (AnyDown(Up)) Select(selected - 1);
        else if (AnyDown(Down)) Select(selected + 1);
        else if (AnyDown(Left)) rows[selected].left?.Invoke();
        else if (AnyDown(Right)) rows[selected].right?.Invoke();
        else if (AnyDown(Activate) && rows[selected].button.canBePressed) rows[selected].button.onClick.Invoke();
    }

    private static bool AnyDown(KeyCode[] keys)
    {
        foreach (var k in keys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private void Place()
    {
        for (int i = 0; i < rows.Count; i++) rows[i].mark?.SetActive(i == selected);
    }
}
