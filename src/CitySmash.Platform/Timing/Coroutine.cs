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
