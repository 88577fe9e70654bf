using CitySmash.Game.Audio;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Desktop;

/// <summary>
/// Plays a stage nobody sees, headless in a runtime of its own: the car lands, the autopilot smashes
/// buildings into explosions and every kind of police car gives chase. The code of those moments,
/// generic collections over the physics' own structs included, is then compiled before the player's
/// first stage needs it, which compiling method by method (<see cref="CodeWarmup"/>) cannot reach.
/// </summary>
internal static class StageWarmup
{
    /// <summary>A stage with police and a dense city.</summary>
    public const int Level = 40;

    private const int Seed = 1;
    private const int MaxFrames = 900;
    private const int WantSmashed = 6;
    private const int ChaseFrames = 120;

    /// <summary>What the hidden stage went through.</summary>
    public readonly record struct Played(int frames, int smashed, int police, int effects);

    /// <summary>
    /// Plays the hidden stage until it has smashed, exploded and been chased for a while. Its record is
    /// a demo's (nothing is saved) and its data directory <paramref name="dataPath"/> a folder nobody
    /// else uses, which it never has cause to create.
    /// </summary>
    public static Played Play(string dataPath)
    {
        ArgumentNullException.ThrowIfNull(dataPath);
        using var host = new HeadlessHost(setup: () =>
        {
            HeadlessStage.Prepare(Level, Seed, car: 0, autopilot: true, quiet: true);
            // Nothing of the player's: no save read or written, no files in the data directory.
            Application.SetPersistentDataPath(dataPath);
            SaveManager.isLoaded = true;
            SaveManager.demo = true;
            EffectSoundManager.Create();
        });
        host.LoadScene(SceneNames.Stage);
        CarParentScript? car = null;
        var chased = -1;
        var effects = 0;
        int frames;
        for (frames = 0; frames < MaxFrames; frames++)
        {
            host.RunFrame();
            car ??= GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>();
            if (frames % 15 == 0) effects = Math.Max(effects, GameObject.FindObjectsOfType<ParticleEffect>().Length);
            if (car is not { isGameStart: true }) continue;
            var police = PoliceManager.instance;
            if (chased < 0 && police != null)
            {
                // Every kind at once, rather than one every few seconds.
                for (int t = 0; t < police.policePrefab.Length; t++) police.RequestPolice(t);
                chased = 0;
            }
            if (chased >= 0) chased++;
            if (chased >= ChaseFrames && (DestroyProgressSystem.instance?.destroyedPropCount ?? 0) >= WantSmashed) break;
        }
        return new Played(frames, DestroyProgressSystem.instance?.destroyedPropCount ?? 0, PoliceManager.instance?.requestedCount ?? 0, effects);
    }
}
