using System.Diagnostics;
using CitySmash.Game.Audio;

namespace CitySmash.Tools;

/// <summary>
/// The sound figures of the benchmark program: how long making every clip and loop takes, the
/// first time in the process (what a player waits for at start-up, code not yet compiled) and
/// once warm. Touches no state of the game.
/// </summary>
internal static class SoundBenchmark
{
    /// <summary>Milliseconds of the first full synthesis in the process, and the median of <paramref name="runs"/> more.</summary>
    public static (double firstMs, double warmMs, double audioSeconds) Measure(int runs)
    {
        var t = Stopwatch.StartNew();
        var (clips, menu) = GameSounds.RenderAll();
        var first = t.Elapsed.TotalMilliseconds;
        var seconds = (clips.Sum(c => (double)c.Length) + menu.Length) / Dsp.SampleRate;
        var warm = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            t.Restart();
            GameSounds.RenderAll();
            warm[i] = t.Elapsed.TotalMilliseconds;
        }
        Array.Sort(warm);
        var median = runs == 0 ? 0 : runs % 2 == 1 ? warm[runs / 2] : (warm[runs / 2 - 1] + warm[runs / 2]) / 2;
        return (first, median, seconds);
    }
}
