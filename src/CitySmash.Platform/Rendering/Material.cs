namespace CitySmash.Platform;

/// <summary>
/// Named colour properties a mesh is drawn with: "_Color" (the base colour), "_EmissionColor"
/// (light the surface gives off, shown where the mesh's emission mask allows) and "_TintColor"
/// (the colour of particles and lines).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string TintProperty = "_TintColor";

    private static int nextId;
    private readonly Dictionary<string, Color> colors = new();

    public int id { get; private set; } = Interlocked.Increment(ref nextId);
    public string name { get; set; }

    /// <summary>Unlit materials ignore the light (sky domes, particles, glowing signs).</summary>
    public bool unlit { get; set; }

    /// <summary>Changes on every write, so hosts can tell a changed material.</summary>
    public int version { get; private set; }

    public Material(string name = "material", Color? color = null)
    {
        this.name = name;
        colors[ColorProperty] = color ?? Color.white;
    }

    public Material(Material source)
    {
        name = source.name;
        unlit = source.unlit;
        foreach (var (k, v) in source.colors) colors[k] = v;
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.clear;

    public bool HasProperty(string property) => colors.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        colors[property] = value;
        version++;
    }

    public Color emission => GetColor(EmissionProperty);

    public override string ToString() => $"{name} #{id}";
}
