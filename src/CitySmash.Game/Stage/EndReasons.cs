namespace CitySmash.Game.Stage;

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
