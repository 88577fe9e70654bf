using System.Globalization;

namespace CitySmash.Tools.Replays;

/// <summary>
/// The replays kept in the data directory: the last <see cref="RecentCount"/> runs in
/// <c>replays/recent/</c> (named by when they were kept, oldest dropped first) and the best run of
/// each stage in <c>replays/best/stage-N.replay</c>. Every file is written as the save is (a
/// temporary file renamed over the old one). Safe to use from several threads.
/// </summary>
public sealed class ReplayShelf(string dataDirectory)
{
    public const int RecentCount = 20;
    public const string Extension = ".replay";

    private readonly object gate = new();

    public string recentDirectory { get; } = Path.Combine(dataDirectory, "replays", "recent");
    public string bestDirectory { get; } = Path.Combine(dataDirectory, "replays", "best");

    /// <summary>The file of the best run of a stage.</summary>
    public string BestPath(int level) => Path.Combine(bestDirectory, "stage-" + level.ToString(CultureInfo.InvariantCulture) + Extension);

    /// <summary>The recent runs' files, oldest first.</summary>
    public string[] Recent()
    {
        if (!Directory.Exists(recentDirectory)) return [];
        var files = Directory.GetFiles(recentDirectory, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Keeps a finished run: among the recent ones, and as its stage's best when it beats the one kept. Returns the recent file's path.</summary>
    public string Keep(Replay replay, DateTime utcNow)
    {
        var bytes = ReplayFile.Write(replay);
        lock (gate)
        {
            var stamp = utcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            // The time, then a count for runs ending in the same millisecond: the names sort oldest first.
            string path;
            for (int n = 1; ; n++)
            {
                path = Path.Combine(recentDirectory, string.Create(CultureInfo.InvariantCulture, $"{stamp}-{n:00}-stage-{replay.level}{Extension}"));
                if (!File.Exists(path)) break;
            }
            ReplayStore.WriteFile(path, bytes);
            var recent = Recent();
            for (int i = 0; i < recent.Length - RecentCount; i++) File.Delete(recent[i]);

            var best = BestPath(replay.level);
            if (!TryLoad(best, out var kept) || Better(replay, kept!)) ReplayStore.WriteFile(best, bytes);
            return path;
        }
    }

    /// <summary>
    /// The replay that proves on a proven board that the player reached a stage: the player's own
    /// clear (not the autopilot's) of the stage before it or of any later one, the lowest such stage
    /// (the quickest to check). Null when no kept run proves it.
    /// </summary>
    public byte[]? ProofOfStageReached(long stage)
    {
        var from = Math.Max(1, stage - 1);
        lock (gate)
        {
            if (!Directory.Exists(bestDirectory)) return null;
            var kept = new List<(long level, string path)>();
            foreach (var path in Directory.GetFiles(bestDirectory, "stage-*" + Extension))
            {
                var name = Path.GetFileNameWithoutExtension(path)["stage-".Length..];
                if (long.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level >= from) kept.Add((level, path));
            }
            foreach (var (level, path) in kept.OrderBy(k => k.level))
            {
                if (TryLoad(path, out var run) && run!.level == level && run.end == Game.Stage.EndReason.Clear && !run.autopilot)
                    return ReplayFile.Write(run);
            }
            return null;
        }
    }

    /// <summary>
    /// Whether a run beats another of the same stage: a clear beats any failure, then more stars,
    /// more smashes and an earlier end.
    /// </summary>
    public static bool Better(Replay a, Replay b)
    {
        var clearA = a.end == Game.Stage.EndReason.Clear;
        var clearB = b.end == Game.Stage.EndReason.Clear;
        if (clearA != clearB) return clearA;
        if (a.stars != b.stars) return a.stars > b.stars;
        if (a.destroyed != b.destroyed) return a.destroyed > b.destroyed;
        return a.endFrame < b.endFrame;
    }

    private static bool TryLoad(string path, out Replay? replay)
    {
        replay = null;
        if (!File.Exists(path)) return false;
        try
        {
            replay = ReplayStore.Load(path);
            return true;
        }
        catch (ReplayFormatException)
        {
            // A damaged best, or one under other rules, is replaced by the run that can be played.
            return false;
        }
    }
}
