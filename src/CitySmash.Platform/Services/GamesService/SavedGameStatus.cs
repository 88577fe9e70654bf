namespace CitySmash.Platform;

/// <summary>The answer of a saved-game request.</summary>
public enum SavedGameStatus
{
    Success,
    AuthenticationError,
    BadInputError,
    InternalError,
    TimeoutError,
}
