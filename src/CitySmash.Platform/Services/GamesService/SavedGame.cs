namespace CitySmash.Platform;

/// <summary>An opened saved game: what a read or a commit refers to.</summary>
public sealed class SavedGame
{
    public SavedGame(string name, TimeSpan playedTime, DateTime lastModifiedUtc, object? owner = null)
    {
        this.name = name;
        this.playedTime = playedTime;
        this.lastModifiedUtc = lastModifiedUtc;
        this.owner = owner;
    }

    public string name { get; }
    public TimeSpan playedTime { get; }
    public DateTime lastModifiedUtc { get; }

    /// <summary>Open until it has been committed.</summary>
    public bool isOpen { get; internal set; } = true;

    /// <summary>The service that opened it (a handle of one service means nothing to another).</summary>
    internal object? owner { get; }
}
