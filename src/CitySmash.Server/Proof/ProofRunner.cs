namespace CitySmash.Server.Proof;

/// <summary>
/// Runs proofs on threads of their own, at most a set number at once, so that a burst of replays
/// neither starves the request threads nor takes every core. A proof that waits too long for its
/// turn is given up (the caller answers busy).
/// </summary>
public sealed class ProofRunner : IDisposable
{
    private readonly IScoreProof proof;
    private readonly SemaphoreSlim slots;
    private readonly TimeSpan queueWait;

    public ProofRunner(IScoreProof proof, int maxConcurrent, TimeSpan queueWait)
    {
        if (maxConcurrent < 1) throw new ArgumentOutOfRangeException(nameof(maxConcurrent));
        this.proof = proof;
        this.queueWait = queueWait;
        slots = new SemaphoreSlim(maxConcurrent, maxConcurrent);
    }

    /// <summary>The proof's version (see <see cref="IScoreProof.version"/>).</summary>
    public string version => proof.version;

    /// <summary>The verdict, or null when no slot came free in time.</summary>
    public async Task<ProofVerdict?> CheckAsync(byte[] replay, long score, CancellationToken ct)
    {
        if (!await slots.WaitAsync(queueWait, ct)) return null;
        try
        {
            // A thread of its own: a replay is seconds of CPU, not the pool's short work.
            return await Task.Factory.StartNew(() => proof.CheckAsync(replay, score, ct), ct,
                TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        }
        finally
        {
            slots.Release();
        }
    }

    public void Dispose() => slots.Dispose();
}
