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
