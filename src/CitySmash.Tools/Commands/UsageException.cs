namespace CitySmash.Tools;

/// <summary>A command line that does not fit its verb's usage: the verb prints it with its usage and exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
