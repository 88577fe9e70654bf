using System.Diagnostics;

namespace CitySmash.Desktop;

/// <summary>
/// Holds the frame rate to the target by deadlines (frame k is due at k / target seconds), so the
/// average stays exact: sleep while more than two milliseconds remain, then spin to the deadline.
/// A host that falls behind by more than two frames starts counting afresh instead of racing.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double next = -1;
    private int rate;

    public void Wait(int targetFps)
    {
        if (targetFps <= 0) return;
        var period = 1.0 / targetFps;
        var now = clock.Elapsed.TotalSeconds;
        if (next < 0 || targetFps != rate || now - next > 2 * period)
        {
            rate = targetFps;
            next = now;
        }
        next += period;
        while (next - clock.Elapsed.TotalSeconds > 0.002) Thread.Sleep(1);
        while (clock.Elapsed.TotalSeconds < next) Thread.SpinWait(64);
    }
}
