using CitySmash.Game.Tuning;
using CitySmash.Tools.Cli;

namespace CitySmash.Tools;

/// <summary>
/// The stages and cars a command line may ask for: one level range and one car range for every
/// verb that builds a stage (play, shot, sim, city), so none of them meets a level whose numbers
/// overflow or a car the garage does not have.
/// </summary>
public static class StageBounds
{
    public const int MinLevel = 1;

    /// <summary>Far beyond any stage a player reaches; the city's size stops growing long before.</summary>
    public const int MaxLevel = 10_000;

    public const int MinCar = 0;

    /// <summary>The garage's last car.</summary>
    public static int MaxCar => CarTuning.cars.Length - 1;

    /// <summary>Throws the verbs' <see cref="UsageException"/> for a level or car outside the ranges (null: not given).</summary>
    public static void Check(int? level, int? car = null)
    {
        if (level is { } l && (l < MinLevel || l > MaxLevel))
            throw new UsageException($"--level must be from {MinLevel} to {MaxLevel}, not {l}");
        if (car is { } c && (c < MinCar || c > MaxCar))
            throw new UsageException($"--car must be from {MinCar} to {MaxCar}, not {c}");
    }
}
