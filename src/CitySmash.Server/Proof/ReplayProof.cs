using System.Globalization;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools.Replays;

namespace CitySmash.Server.Proof;

/// <summary>
/// The stage board's proof: the replay must be one this game can play, steered by the player (not
/// the autopilot), play back headless to the very run it records, and end in a clear. The board's
/// score is the best stage reached, and clearing stage L reaches stage L + 1, so a clear of stage
/// L proves any score up to L + 1. The only file of the server that knows the replay format.
/// </summary>
public sealed class ReplayProof : IScoreProof
{
    public string version => string.Create(CultureInfo.InvariantCulture, $"{GameVersion.Text} rules {ReplayFile.Rules}");

    /// <summary>Works on the calling thread (the proof runner gives it one of its own): a replay is up to a few seconds of one core.</summary>
    public Task<ProofVerdict> CheckAsync(byte[] bytes, long score, CancellationToken ct)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            return Task.FromResult(ProofVerdict.NotAReplay("not a replay: " + e.Message));
        }
        return Task.FromResult(Check(replay, score, ct));
    }

    private static ProofVerdict Check(Replay replay, long score, CancellationToken ct)
    {
        var reached = replay.level + 1L;
        if (replay.autopilot) return ProofVerdict.NotProven("the replay was driven by the autopilot, not the player");
        if (replay.end != EndReason.Clear) return ProofVerdict.NotProven($"the replay does not clear stage {replay.level}");
        if (score > reached) return ProofVerdict.NotProven($"a clear of stage {replay.level} reaches stage {reached}, not {score}");
        ct.ThrowIfCancellationRequested();
        var result = ReplayRunner.Run(replay);
        if (!ReplayRunner.Matches(replay, result)) return ProofVerdict.NotProven("the replay does not play back to the run it records");
        return result.end == EndReason.Clear ? ProofVerdict.Proven : ProofVerdict.NotProven($"the replay does not clear stage {replay.level}");
    }
}
