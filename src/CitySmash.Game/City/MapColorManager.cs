using CitySmash.Platform;

namespace CitySmash.Game.City;

/// <summary>
/// Tints the island's ground and the sky for day or night in one of six schemes, and remembers
/// which it is, so the city generator knows whether the windows should glow.
/// </summary>
public class MapColorManager : Behaviour
{
    public static MapColorManager? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<MapColorManager?> live = new();

    public bool isDay;
    public GameObject? targetPanel;
    public Color[] dayPlaneColors = Array.Empty<Color>();
    public Color[] nightPlaneColors = Array.Empty<Color>();
    public Color[] daySkyColors = Array.Empty<Color>();
    public Color[] nightSkyColors = Array.Empty<Color>();

    /// <summary>The scene's sun, dimmed at night together with the ambient light (optional).</summary>
    public Light? sun;
    public float daySunIntensity = 1f;
    public float nightSunIntensity = 1f;
    public Color dayAmbient = Light.ambient;
    public Color nightAmbient = Light.ambient;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void SetDay(int index) => Apply(dayPlaneColors[index], daySkyColors[index], true);

    public void SetNight(int index) => Apply(nightPlaneColors[index], nightSkyColors[index], false);

    private void Apply(Color ground, Color sky, bool day)
    {
        targetPanel!.GetComponent<MeshRenderer>()!.material.SetColor(Material.ColorProperty, ground);
        var cam = Platform.Camera.main;
        if (cam != null) cam.backgroundColor = sky;
        if (sun != null)
        {
            sun.intensity = day ? daySunIntensity : nightSunIntensity;
            Light.ambient = day ? dayAmbient : nightAmbient;
        }
        isDay = day;
    }
}
