using System.Collections;

namespace CitySmash.Platform;

/// <summary>The handle of a running timed routine, kept by its owner to stop it.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double waitUntil;
    internal long waitFrame;
    internal CustomYieldInstruction? waitInstruction;
    internal Coroutine? waitRoutine;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone { get; private set; }

    /// <summary>True while the routine is still running.</summary>
    public bool isRunning => !isDone;

    internal void Stop()
    {
        if (isDone) return;
        isDone = true;
        stack.Clear();
        owner.liveCoroutines--;
    }

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Instruction, Routine }
}

/// <summary>Base of the values a routine may yield to wait for something.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits a number of seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public readonly float seconds = seconds;
}

/// <summary>Waits for the next frame, like yielding null.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits as long as <see cref="keepWaiting"/> says so, checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool keepWaiting => !condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool keepWaiting => condition();
}
