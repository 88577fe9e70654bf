namespace CitySmash.Platform;

/// <summary>The screen size in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current.screenWidth;
    public static int height => Runtime.Current.screenHeight;
}
