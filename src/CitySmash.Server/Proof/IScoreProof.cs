namespace CitySmash.Server.Proof;

/// <summary>Checks that a replay proves a score on a proven board.</summary>
public interface IScoreProof
{
    /// <summary>What a verdict depends on besides the replay and the score (the game's version and rules): verdicts are remembered under it.</summary>
    string version { get; }

    /// <summary>Re-runs the replay and says whether it proves the score (may take a few seconds; never on a request thread's hot path).</summary>
    Task<ProofVerdict> CheckAsync(byte[] replay, long score, CancellationToken ct);
}
