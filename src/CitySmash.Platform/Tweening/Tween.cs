namespace CitySmash.Platform;

/// <summary>
/// A running tween: a value of a transform, an image, a text or a getter/setter pair moving to an
/// end value over some seconds. The setters return the tween so they chain. A tween made during a
/// frame starts moving with the next frame's tweening step, so a 0.5 s tween is done 30 frames after
/// it was made (like a 0.5 s wait). It moves in game time unless <see cref="SetUpdate"/> says real
/// time, and eases with OutQuad unless <see cref="SetEase(Ease)"/> says otherwise. It keeps
/// running while its object is inactive, and is dropped without completing when the object is
/// destroyed.
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-6;

    internal readonly TweenManager manager;
    private object? targetObject;
    private GameObject? owner;
    internal bool active = true;
    internal bool started;
    internal long createdFrame;
    private double elapsed;
    private double delayLeft;
    private Action? onComplete;
    private CustomYieldInstruction? completion;

    /// <summary>A tween of a component's value (null for a getter/setter tween).</summary>
    internal Tween(Component? target, float seconds)
    {
        owner = target?.gameObject;
        if (owner != null && owner.isTemplate) throw new InvalidOperationException($"template '{owner.name}' cannot be tweened");
        targetObject = target;
        duration = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        manager = (owner?.runtime ?? Runtime.Current).tweens;
        manager.Add(this);
    }

    /// <summary>Seconds from start to end (one round when looping).</summary>
    public float duration { get; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    public int flashes { get; private set; } = Easing.DefaultFlashes;
    public float delay { get; private set; }
    public bool isRealTime { get; private set; }

    /// <summary>Rounds to run; −1 runs until killed.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; }

    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> finds this tween by (a transform, a graphic, or a set target).</summary>
    public object? target => targetObject;

    /// <summary>True once the tween reached its end value (by running out or by a completing kill).</summary>
    public bool isComplete { get; private set; }

    /// <summary>True while the tween is still running (neither complete nor killed).</summary>
    public bool IsActive() => active;

    /// <summary>Seconds the tween has moved so far, delay not counted.</summary>
    public float elapsedTime => (float)elapsed;

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Sets the ease and the number of flashes of the Flash curves.</summary>
    public Tween SetEase(Ease value, int flashCount)
    {
        ease = value;
        flashes = Math.Max(1, flashCount);
        return this;
    }

    /// <summary>Sets the one callback run when the tween reaches its end (it replaces an earlier one).</summary>
    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Waits this many seconds (in the tween's clock) before moving; the start value is read when it starts moving.</summary>
    public Tween SetDelay(float seconds)
    {
        delay = seconds > 0f ? seconds : 0f;
        if (!started) delayLeft = delay;
        return this;
    }

    /// <summary>True: the tween moves in real time, unaffected by the game clock.</summary>
    public Tween SetUpdate(bool realTime)
    {
        isRealTime = realTime;
        return this;
    }

    /// <summary>Runs the tween this many rounds (−1: until killed); Yoyo runs every second round backwards.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Files the tween under another target (for a getter/setter tween); killing by that target or its object then finds it.</summary>
    public Tween SetTarget(object? value)
    {
        targetObject = value;
        owner = value switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and the
    /// completion callback never runs; with it the value jumps to its end and the callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        active = false;
        if (!complete) return;
        if (!started)
        {
            started = true;
            Startup();
        }
        Complete();
    }

    /// <summary>Something a routine can yield to wait until the tween is complete or killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => completion ??= new Completion(this);

    /// <summary>Moves the tween by dt seconds of its clock.</summary>
    internal void Advance(double dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > Epsilon) return;
            dt = Math.Max(0, -delayLeft);
            delayLeft = 0;
        }
        if (!started)
        {
            started = true;
            Startup();
        }
        elapsed += dt;
        var d = (double)duration;
        if (d <= 0 || (loops > 0 && elapsed >= d * loops - Epsilon))
        {
            active = false;
            Complete();
            return;
        }
        var round = Math.Floor(elapsed / d);
        var f = (float)((elapsed - round * d) / d);
        if (loopType == LoopType.Yoyo && ((long)round & 1) == 1) f = 1f - f;
        Apply(Easing.Evaluate(ease, f, flashes));
    }

    private void Complete()
    {
        isComplete = true;
        // A yoyo with an even number of rounds ends where it began.
        Settle(atEnd: loopType != LoopType.Yoyo || loops < 0 || (loops & 1) == 1);
        var callback = onComplete;
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>True for the tween's target, and for the object that target belongs to.</summary>
    internal bool IsOf(object value) => ReferenceEquals(targetObject, value) || ReferenceEquals(owner, value);

    /// <summary>True once the target's object or the target component was destroyed.</summary>
    internal bool targetGone => (owner != null && owner.destroyed) || (targetObject is Component c && c.destroyed);

    /// <summary>Reads the start value (when the tween first moves).</summary>
    internal abstract void Startup();

    /// <summary>Sets the value at eased fraction k of the way (k may leave [0, 1] for Back and Elastic).</summary>
    internal abstract void Apply(float k);

    /// <summary>Sets the exact end value, or the exact start value.</summary>
    internal abstract void Settle(bool atEnd);

    private sealed class Completion(Tween tween) : CustomYieldInstruction
    {
        public override bool keepWaiting => tween.active;
    }
}
