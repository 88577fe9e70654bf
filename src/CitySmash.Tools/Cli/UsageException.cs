namespace CitySmash.Tools.Cli;

/// <summary>A command line that does not fit its verb's usage.</summary>
public sealed class UsageException(string message) : Exception(message);
