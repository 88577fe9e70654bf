using System.Text.Json;
using CitySmash.Game.Save;

namespace CitySmash.Server.Hosting;

/// <summary>The game's stage board id, as the game reads it: the environment's override, else the shipped settings file.</summary>
public static class StageBoard
{
    public static string Id()
    {
        var key = GPGSIds.StageRankingSetting;
        var env = Environment.GetEnvironmentVariable("CITYSMASH_" + key.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        var path = Path.Combine(AppContext.BaseDirectory, CitySmash.Platform.Settings.FileName);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty(key, out var v) && v.GetString() is { Length: > 0 } id
            ? id
            : throw new InvalidOperationException($"{path} does not name the stage board ({key})");
    }
}
