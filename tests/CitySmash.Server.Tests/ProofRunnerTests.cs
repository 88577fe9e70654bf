/*
 * Drives ProofRunner with a proof that holds its runs until the test releases them, so what is
 * running can be counted while other checks still wait for a turn.
 */
using CitySmash.Server.Proof;

namespace CitySmash.Server.Tests;

/// <summary>The bound on replays re-run at once, and giving up a proof that cannot get a turn.</summary>
public class ProofRunnerTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 10)]
    public async Task No_more_than_the_bound_run_at_once(int bound, int asked)
    {
        var proof = new HeldProof();
        using var runner = new ProofRunner(proof, bound, TimeSpan.FromMinutes(5));
        var checks = Enumerable.Range(0, asked).Select(_ => runner.CheckAsync([1], 1, CancellationToken.None)).ToList();
        // Takes one start signal per allowed run before the count is read. With bound 3 and asked
        // 10, three runs are held here and seven checks still wait.
        for (int i = 0; i < bound; i++) await proof.startedSignal.WaitAsync();
        Assert.Equal(bound, Volatile.Read(ref proof.started));
        proof.release.SetResult();
        var verdicts = await Task.WhenAll(checks);
        Assert.All(verdicts, v => Assert.Equal(ProofOutcome.Proven, v!.Value.outcome));
        Assert.Equal(asked, proof.started);
        Assert.Equal(bound, proof.most);
    }

    [Fact]
    public async Task A_proof_that_gets_no_turn_in_time_is_given_up()
    {
        var proof = new HeldProof();
        // With no waiting time, the second check gives up and returns null because the held first
        // run has the only turn.
        using var runner = new ProofRunner(proof, 1, TimeSpan.Zero);
        var first = runner.CheckAsync([1], 1, CancellationToken.None);
        await proof.startedSignal.WaitAsync();
        Assert.Null(await runner.CheckAsync([1], 1, CancellationToken.None));
        proof.release.SetResult();
        Assert.Equal(ProofOutcome.Proven, (await first)!.Value.outcome);
        Assert.Equal(1, proof.started);
    }
}
