namespace CitySmash.Platform;

/// <summary>Turns the pointer and bound keys into presses, releases and clicks of UI controls.</summary>
public sealed class EventSystem
{
    private readonly Runtime runtime;
    internal EventSystem(Runtime runtime) => this.runtime = runtime;
    internal void ProcessInput() { _ = runtime; }
}
