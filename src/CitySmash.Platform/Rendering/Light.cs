namespace CitySmash.Platform;

/// <summary>
/// A light. The scene's directional light (its transform's forward is the direction the light
/// travels) lights every lit material; point lights are drawn as glowing halos.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Reach of a point light's halo in world units.</summary>
    public float range = 2f;
    public bool enabled = true;

    private static readonly RuntimeLocal<Color> sceneAmbient = new(static () => new Color(0.45f, 0.45f, 0.5f, 1f));

    /// <summary>The ambient light of the current runtime's scene, added to every lit surface.</summary>
    public static Color ambient
    {
        get => sceneAmbient.Value;
        set => sceneAmbient.Value = value;
    }
}
