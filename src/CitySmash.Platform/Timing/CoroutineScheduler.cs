/*
 * Keeps the routines of one runtime in a list and drives each as a stack of enumerators, the
 * innermost on top. Start runs a routine at once up to its first wait; ResumeAll then advances
 * those whose wait is over. Advance moves the top enumerator and hands what it yields to SetWait,
 * which records on the routine the condition that IsWaiting tests later. Stopping a routine leaves
 * its entry in the list until ResumeAll or Clear drops it.
 */
using System.Collections;

namespace CitySmash.Platform;

/// <summary>Runs the timed routines of one runtime, resuming them once per frame.</summary>
internal sealed class CoroutineScheduler(Runtime runtime)
{
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Slack in seconds for rounding in the clocks: with a wait until 2.0, a time of 1.9999995
    /// already counts as reached, which saves an extra frame.
    /// </summary>
    private const double Epsilon = 1e-6;

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        owner.liveCoroutines++;
        running.Add(co);
        Advance(co);
        return co;
    }

    public void StopAllOf(Behaviour owner)
    {
        if (owner.liveCoroutines == 0) return;
        foreach (var co in running)
            if (co.owner == owner) co.Stop();
    }

    public void StopAllOf(GameObject obj)
    {
        foreach (var co in running)
            if (co.owner.owner == obj) co.Stop();
    }

    public void Clear()
    {
        foreach (var co in running) co.Stop();
        running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    public void ResumeAll()
    {
        // Going by index up to a fixed n lets Advance add routines to the list, which a foreach
        // would not survive.
        var n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.isDone) continue;
            // A component that is merely disabled keeps its routines; they end when it is
            // destroyed or its game object is inactive.
            if (!co.owner.isActiveAndEnabled && (co.owner.destroyed || !co.owner.gameObject.activeInHierarchy))
            {
                co.Stop();
                continue;
            }
            if (IsWaiting(co)) continue;
            Advance(co);
        }
        running.RemoveAll(static c => c.isDone);
    }

    /// <summary>
    /// The frame test makes even a zero-second wait last until a later frame.
    /// </summary>
    private bool IsWaiting(Coroutine co) => co.wait switch
    {
        Coroutine.WaitKind.NextFrame => runtime.frameCount <= co.waitFrame,
        Coroutine.WaitKind.GameTime => runtime.frameCount <= co.waitFrame || runtime.time + Epsilon < co.waitUntil,
        Coroutine.WaitKind.RealTime => runtime.frameCount <= co.waitFrame || runtime.realtime + Epsilon < co.waitUntil,
        Coroutine.WaitKind.Instruction => co.waitInstruction!.keepWaiting,
        Coroutine.WaitKind.Routine => co.waitRoutine!.isRunning,
        _ => false,
    };

    private void Advance(Coroutine co)
    {
        while (!co.isDone && co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                co.Stop();
                return;
            }
            // The routine may have been stopped from inside MoveNext, which emptied the stack, so
            // a Pop here would throw.
            if (co.isDone) return;
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            if (SetWait(co, top.Current)) return;
        }
        if (!co.isDone) co.Stop();
    }

    /// <summary>Sets what the routine waits for; false when it should continue at once (a nested routine).</summary>
    private bool SetWait(Coroutine co, object? value)
    {
        co.waitFrame = runtime.frameCount;
        switch (value)
        {
            case null:
            case WaitForEndOfFrame:
                co.wait = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.wait = Coroutine.WaitKind.GameTime;
                co.waitUntil = runtime.time + w.seconds;
                return true;
            case WaitForSecondsRealtime w:
                co.wait = Coroutine.WaitKind.RealTime;
                co.waitUntil = runtime.realtime + w.seconds;
                return true;
            case CustomYieldInstruction c:
                // A condition already met still costs one frame.
                if (!c.keepWaiting) { co.wait = Coroutine.WaitKind.NextFrame; return true; }
                co.wait = Coroutine.WaitKind.Instruction;
                co.waitInstruction = c;
                return true;
            case Coroutine other:
                co.wait = Coroutine.WaitKind.Routine;
                co.waitRoutine = other;
                return true;
            case IEnumerator nested:
                co.stack.Push(nested);
                return false;
            default:
                co.wait = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
