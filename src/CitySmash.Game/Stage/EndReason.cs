namespace CitySmash.Game.Stage;

/// <summary>How a run ended.</summary>
public enum EndReason
{
    /// <summary>The smash goal was reached; the car flies off to the next stage.</summary>
    Clear,
    /// <summary>A police car caught the car (also any failure end without a cause of its own).</summary>
    Capture,
    /// <summary>The car left the island.</summary>
    Fall,
    /// <summary>The car tipped past the tilt limit.</summary>
    Tilt,
    /// <summary>The clock ran out.</summary>
    Timeout,
}

/// <summary>The words the ends go by where they are printed: the sim command's event lines and its summary.</summary>
public static class EndReasons
{
    public static string Label(this EndReason reason) => reason switch
    {
        EndReason.Clear => "clear",
        EndReason.Capture => "capture",
        EndReason.Fall => "fall",
        EndReason.Tilt => "tilt",
        EndReason.Timeout => "timeout",
        _ => throw new ArgumentOutOfRangeException(nameof(reason), reason, null),
    };
}
