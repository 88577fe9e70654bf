namespace CitySmash.Platform;

/// <summary>The tags the platform itself gives a meaning to.</summary>
public static class Tags
{
    /// <summary>Every object's tag until it is given another.</summary>
    public const string Untagged = "Untagged";

    /// <summary>The tag <see cref="Camera.main"/> looks for.</summary>
    public const string MainCamera = "MainCamera";
}
