using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>A text that follows a value of the game, rewritten only when the value changes.</summary>
public sealed class LiveLabel : Behaviour
{
    public Func<string>? source;
    private Text? target;

    public override void Start() => target = GetComponent<Text>();

    public override void Update()
    {
        if (target == null || source == null) return;
        var value = source();
        if (value != target.text) target.text = value;
    }
}
