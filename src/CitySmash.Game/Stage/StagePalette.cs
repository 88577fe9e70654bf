using CitySmash.Game.Preferences;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>
/// Puts the stage's telling colours (explosions, siren lights, the progress bar) in the palette
/// the player chose: the usual one or the colour-blind-safe one (<see cref="SafeColours"/>).
/// Pooled effects are recoloured as they are made, and all at once when the choice changes.
/// </summary>
public static class StagePalette
{
    public static bool safe => UserPreferences.current.colourBlindSafe;

    public static Color[] BarColors() => safe ? SafeColours.BarColors() : HudTuning.BarColors();

    /// <summary>Recolours one pooled effect to the chosen palette (an explosion, or a siren indicator).</summary>
    public static void Recolour(GameObject made)
    {
        var to = safe;
        if (made.name.StartsWith("SirenObject", StringComparison.Ordinal))
        {
            SetImage(made, "DomeLeft", to ? SafeColours.sirenDome : PursuitTuning.sirenDome);
            SetImage(made, "DomeRight", to ? SafeColours.sirenDomeSide : PursuitTuning.sirenDomeSide);
            return;
        }
        for (int c = 0; c < ExplosionTemplates.colours.Length; c++)
        {
            if (!made.name.Contains(ExplosionTemplates.colours[c], StringComparison.Ordinal)) continue;
            var (fromTint, toTint) = to ? (ExplosionTemplates.Tint(c), SafeColours.explosionTints[c]) : (SafeColours.explosionTints[c], ExplosionTemplates.Tint(c));
            var (fromHot, toHot) = (ExplosionTemplates.Hot(fromTint), ExplosionTemplates.Hot(toTint));
            foreach (var effect in made.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
                for (int i = 0; i < effect.colors.Length; i++)
                {
                    if (effect.colors[i] == fromTint) effect.colors[i] = toTint;
                    else if (effect.colors[i] == fromHot) effect.colors[i] = toHot;
                }
            foreach (var light in made.GetComponentsInChildren<Light>(includeInactive: true))
                if (light.color == fromHot) light.color = toHot;
            return;
        }
    }

    /// <summary>After the choice changed: every pooled effect and the progress bar of the running stage.</summary>
    public static void ApplyAll()
    {
        if (ObjectPooler.instance is { } pool)
        {
            foreach (var o in pool.pooledObjects)
                if (!o.destroyed) Recolour(o);
            foreach (var stack in pool.prefabsList.Values)
                foreach (var o in stack)
                    if (!o.destroyed) Recolour(o);
        }
        if (DestroyProgressSystem.instance is { } progress)
        {
            progress.barColors = BarColors();
            Hud.SetColor(progress.graphBar, progress.barColors[Math.Min(progress.band, progress.barColors.Length - 1)]);
        }
    }

    private static void SetImage(GameObject root, string name, Color colour)
    {
        var part = root.transform.Find(name)?.GetComponent<Image>();
        if (part != null) part.color = colour;
    }
}
