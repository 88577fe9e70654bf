namespace CitySmash.Platform;

/// <summary>
/// Runs the tweens of one runtime at the tweening step of the frame. A tween whose object was
/// destroyed is dropped without completing. Nothing is allocated per frame: the one list is
/// compacted in place.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;
    private readonly List<Tween> tweens = new();

    internal TweenManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>Tweens still running.</summary>
    public int activeCount
    {
        get
        {
            var n = 0;
            for (int i = 0; i < tweens.Count; i++) if (tweens[i].active) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.createdFrame = runtime.frameCount;
        tweens.Add(tween);
    }

    internal void Update(float gameDelta, float realDelta)
    {
        var frame = runtime.frameCount;
        // Tweens made by completion callbacks join the list behind this count and wait for the next frame.
        var n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.active) continue;
            if (t.targetGone)
            {
                t.active = false;
                continue;
            }
            // Made earlier in this frame: its time starts with the next frame, as a wait's would.
            if (t.createdFrame == frame) continue;
            try { t.Advance(t.isRealTime ? realDelta : gameDelta); }
            catch (Exception e)
            {
                t.active = false;
                Debug.LogException(e);
            }
        }
        Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.active) tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    /// <summary>Drops the tweens of a destroyed object without completing them.</summary>
    internal void KillTarget(object target) => Kill(target, false);

    internal int Kill(object target, bool complete) => KillOf(target, complete);

    internal int KillAll(bool complete) => KillOf(null, complete);

    // The running tweens of the target, or all of them without one.
    private int KillOf(object? target, bool complete)
    {
        var killed = 0;
        // Completing kills run callbacks that may add tweens: walk only the ones there now.
        var n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.active || (target != null && !t.IsOf(target))) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal int CountOf(object target)
    {
        var count = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].active && tweens[i].IsOf(target)) count++;
        return count;
    }

    internal void Clear()
    {
        foreach (var t in tweens) t.active = false;
        tweens.Clear();
    }
}
