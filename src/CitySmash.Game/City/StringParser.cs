using System.Globalization;
using System.Numerics;

namespace CitySmash.Game.City;

/// <summary>
/// Reads and writes the vector text of a prop record: "(12.0, 0.0, 7.0)", three numbers with one
/// digit after the point. Both directions use the invariant number format, so a map file reads
/// the same on every machine.
/// </summary>
public static class StringParser
{
    /// <summary>
    /// The vector of a vector text. Parentheses are dropped only when the text has both; the rest is
    /// split at every comma and the first three pieces are the coordinates.
    /// </summary>
    /// <exception cref="FormatException">Fewer than three pieces, or a piece that is not a finite number within <see cref="MaxMagnitude"/>.</exception>
    public static Vector3 StringToVector3(string sVector)
    {
        ArgumentNullException.ThrowIfNull(sVector);
        var text = sVector;
        if (text.StartsWith('(') && text.EndsWith(')')) text = text[1..^1];
        var parts = text.Split(',');
        if (parts.Length < 3) throw new FormatException($"\"{sVector}\" has {parts.Length} of the 3 numbers of a vector");
        return new Vector3(Number(parts[0], sVector), Number(parts[1], sVector), Number(parts[2], sVector));
    }

    /// <summary>The standard vector text of a vector, as a prop record stores it.</summary>
    public static string Vector3ToString(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");

    /// <summary>
    /// The largest coordinate or angle a vector text may hold: maps are at most a few hundred cells
    /// across, so anything near this is damage, not a city.
    /// </summary>
    public const float MaxMagnitude = 100_000f;

    private static float Number(string piece, string whole)
    {
        if (!float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            throw new FormatException($"\"{piece.Trim()}\" in \"{whole}\" is not a number");
        // The parser takes "NaN", "Infinity" and 1e39 (as infinity): none of them places anything.
        if (!float.IsFinite(f) || Math.Abs(f) > MaxMagnitude)
            throw new FormatException($"\"{piece.Trim()}\" in \"{whole}\" is not a number from -{MaxMagnitude:0} to {MaxMagnitude:0}");
        return f;
    }
}
