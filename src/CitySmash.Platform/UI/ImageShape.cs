namespace CitySmash.Platform;

/// <summary>The procedural shapes an image draws; each fills the image's rectangle (a circle in a wide rectangle is an ellipse).</summary>
public enum ImageShape
{
    Rectangle,
    /// <summary>A rectangle with corners rounded by <see cref="Image.cornerRadius"/>.</summary>
    RoundedRectangle,
    Circle,
    /// <summary>A circle's band <see cref="Image.ringThickness"/> wide, inside the edge.</summary>
    Ring,
    /// <summary>A star with <see cref="Image.starPoints"/> points, the first pointing up.</summary>
    Star,
    /// <summary>A triangle pointing up: apex at the top middle, base along the bottom edge.</summary>
    Triangle,
}
