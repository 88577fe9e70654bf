namespace CitySmash.Platform;

/// <summary>How a canvas sizes its units against the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.constantScaleFactor"/> pixels, whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>The canvas is always as tall as the reference resolution; its width follows the window's aspect.</summary>
    MatchHeight,
    /// <summary>The canvas is always as wide as the reference resolution; its height follows the window's aspect.</summary>
    MatchWidth,
}
