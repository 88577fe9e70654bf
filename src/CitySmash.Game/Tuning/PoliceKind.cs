using CitySmash.Platform;

namespace CitySmash.Game.Tuning;

/// <summary>What sets a police car apart beyond its numbers: the extras on its body.</summary>
public enum PoliceKind
{
    /// <summary>Black doors, a one-colour cabin and a star on the bonnet.</summary>
    Patrol,
    /// <summary>Side bands, a bonnet stripe and a spoiler.</summary>
    Interceptor,
    /// <summary>Side bands, a bonnet stripe and a push bar.</summary>
    PursuitTruck,
}
