namespace CitySmash.Platform;

/// <summary>A scene load in progress; <see cref="isDone"/> turns true when the new scene is built.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0f;
    public event Action<AsyncOperation>? completed;
    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
