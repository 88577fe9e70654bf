namespace CitySmash.Desktop;

/// <summary>The window or its drawing could not be set up on this machine.</summary>
internal sealed class WindowUnavailableException(string message) : Exception(message);
