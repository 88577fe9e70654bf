using System.Reflection;

namespace CitySmash.Platform;

/// <summary>The build's version number, as set once for every project of the build.</summary>
public static class GameVersion
{
    /// <summary>The version, such as "1.1.0" (without the source revision the build appends).</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
