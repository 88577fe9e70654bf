namespace CitySmash.Server.Proof;

/// <summary>The three ends of a proof.</summary>
public enum ProofOutcome
{
    Proven,
    NotAReplay,
    NotProven,
}
