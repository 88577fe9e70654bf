namespace CitySmash.Server.Proof;

/// <summary>The proof a server uses for its proven boards.</summary>
public static class ScoreProofs
{
    /// <summary>The proof of this build; null while it has none (proven boards then answer that they cannot check).</summary>
    public static IScoreProof? Default() => null;
}
