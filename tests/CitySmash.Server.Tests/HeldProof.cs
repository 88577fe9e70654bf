/*
 * Blocks each check on its calling thread until a test completes the release, then proves the
 * score, while counters show how many checks overlapped.
 */
using CitySmash.Server.Proof;

namespace CitySmash.Server.Tests;

/// <summary>A proof that holds every run until released, and records how many ran at once.</summary>
internal sealed class HeldProof : IScoreProof
{
    public readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int running, most, started;
    public readonly SemaphoreSlim startedSignal = new(0);

    public string version => "held";

    public Task<ProofVerdict> CheckAsync(byte[] replay, long score, CancellationToken ct)
    {
        var now = Interlocked.Increment(ref running);
        // The highest count seen wins whatever the order: runs entering as 1, 2 and 3 leave 3.
        lock (startedSignal) most = Math.Max(most, now);
        Interlocked.Increment(ref started);
        // One release a run, so a test can wait until a given number have started.
        startedSignal.Release();
        release.Task.Wait(ct);
        Interlocked.Decrement(ref running);
        return Task.FromResult(ProofVerdict.Proven);
    }
}
