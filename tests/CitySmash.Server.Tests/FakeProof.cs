using CitySmash.Server.Proof;

namespace CitySmash.Server.Tests;

/// <summary>A proof that reads its verdict from the replay's first byte (1 proves, 2 is not a replay, else not proven) and counts its runs.</summary>
public sealed class FakeProof : IScoreProof
{
    public int runs;

    public string version { get; set; } = "fake 1";

    public Task<ProofVerdict> CheckAsync(byte[] replay, long score, CancellationToken ct)
    {
        Interlocked.Increment(ref runs);
        return Task.FromResult(replay.FirstOrDefault() switch
        {
            1 => ProofVerdict.Proven,
            2 => ProofVerdict.NotAReplay("not a replay"),
            _ => ProofVerdict.NotProven("does not clear the stage"),
        });
    }
}
