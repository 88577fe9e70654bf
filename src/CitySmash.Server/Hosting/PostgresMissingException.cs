namespace CitySmash.Server.Hosting;

/// <summary>PostgreSQL's programs are not on this machine (or a private cluster cannot be made here); the message says what to do.</summary>
public sealed class PostgresMissingException(string message) : Exception(message);
