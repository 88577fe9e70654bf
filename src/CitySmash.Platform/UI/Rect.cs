/*
 * Stores a corner and a size, fixed at construction, and works out the edges, corners and centre
 * from them on each read; RectTransform uses it for pivot-relative layout and for screen bounds in
 * pixels.
 */
namespace CitySmash.Platform;

/// <summary>An axis-aligned rectangle: a corner (x, y) at its lower left and a width and height.</summary>
public readonly struct Rect(float x, float y, float width, float height) : IEquatable<Rect>
{
    public float x { get; } = x;
    public float y { get; } = y;
    public float width { get; } = width;
    public float height { get; } = height;

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Expects min at the lower left: (10, 20) and (110, 50) give width 100 and height 30. Swapped
    /// corners give negative sizes, for which Contains is false.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>True for a point inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Compares exactly, without tolerance; RectTransform moves children only when this finds a
    /// difference.
    /// </summary>
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Rounds to two decimals, so unequal rectangles can print alike.
    /// </summary>
    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})";
}
