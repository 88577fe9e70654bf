namespace CitySmash.Server.Proof;

/// <summary>What a replay came to: it proves the score, it is not a replay at all, or it does not prove the score (with why, in one line).</summary>
public readonly record struct ProofVerdict(ProofOutcome outcome, string reason)
{
    public static ProofVerdict Proven => new(ProofOutcome.Proven, "");

    public static ProofVerdict NotAReplay(string reason) => new(ProofOutcome.NotAReplay, reason);

    public static ProofVerdict NotProven(string reason) => new(ProofOutcome.NotProven, reason);
}
