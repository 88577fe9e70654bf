namespace CitySmash.Server.Data;

/// <summary>A board the server serves: its id, and whether its scores must come with a replay that proves them.</summary>
public sealed record BoardSpec(string id, bool proven)
{
    /// <summary>Reads "ID" or "ID:proven", as the command line gives a board.</summary>
    public static BoardSpec Parse(string text)
    {
        var proven = text.EndsWith(":proven", StringComparison.Ordinal);
        var id = proven ? text[..^":proven".Length] : text;
        if (id.Length == 0 || id.Length > 64 || id.Any(c => char.IsControl(c) || c == '/' || char.IsWhiteSpace(c)))
            throw new FormatException($"'{text}' is not a board: an id of 1 to 64 characters without spaces or '/', then ':proven' or nothing");
        return new BoardSpec(id, proven);
    }
}
