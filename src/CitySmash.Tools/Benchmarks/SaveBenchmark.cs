using System.Diagnostics;
using CitySmash.Game.Save;

namespace CitySmash.Tools;

/// <summary>
/// The save figures of the benchmark program: the median time of one save of a new record and
/// of one load, through the same steps as <see cref="SaveManager.SaveData"/> and
/// <see cref="SaveManager.LoadData"/>, on a scratch file. Touches no state of the game.
/// </summary>
internal static class SaveBenchmark
{
    /// <summary>Median milliseconds of a save and of a load over <paramref name="runs"/> runs (after a warm-up).</summary>
    /// <param name="password">A password for the scratch file; the shipped one is not needed.</param>
    public static (double saveMs, double loadMs) Measure(int runs, string password)
    {
        var dir = Directory.CreateTempSubdirectory("citysmash-bench-save-").FullName;
        var path = Path.Combine(dir, SaveFileCodec.FileName);
        try
        {
            var save = new double[runs];
            var load = new double[runs];
            for (int i = -3; i < runs; i++)
            {
                var t = Stopwatch.StartNew();
                SaveFileStore.WriteAtomically(path, SaveFileCodec.EncodeRecord(new MainSave(), password));
                var s = t.Elapsed.TotalMilliseconds;
                t.Restart();
                SaveFileCodec.DecodeRecord(SaveFileStore.Read(path), password).Init();
                var l = t.Elapsed.TotalMilliseconds;
                if (i < 0) continue;
                save[i] = s;
                load[i] = l;
            }
            return (Median(save), Median(load));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static double Median(double[] values)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
