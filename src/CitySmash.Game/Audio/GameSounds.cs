using CitySmash.Platform;

namespace CitySmash.Game.Audio;

/// <summary>
/// Every sound of the game, made by the game's own synthesis at start-up, addressed by the sound
/// manager's clip numbers (0–17), plus the menu music. Nothing is read from or cached on disk.
/// </summary>
public static class GameSounds
{
    public const int ClipCount = 18;

    public const int SmashConcrete = 0;
    public const int SmashGlass = 1;
    public const int StarEarned = 2;
    public const int ButtonClick = 3;
    public const int GameStart = 5;
    public const int GarageClosed = 6;
    public const int NewHighscore = 7;
    public const int CarBought = 8;
    public const int GarageOpened = 9;
    public const int RocketLaunch = 10;
    public const int MusicMain = 13;
    public const int MusicBoss = 15;
    public const int MusicBossWin = 16;
    public const int MusicBossLose = 17;

    /// <summary>The menu music is not in the numbered table: it rides on the menu's own player.</summary>
    public const string MenuMusicName = "bgmMenu";

    /// <summary>What one clip place holds: its name, whether it loops, the level it is brought to, and its recipe.</summary>
    public readonly record struct Recipe(string name, bool loop, float peak, Func<float, float[]> make);

    // The peaks balance the clips against the volumes their players run at: the smash and garage-open
    // sounds and the menu music play at a quarter, the rest at full volume, so those are levelled lower.
    private static readonly Recipe[] recipes =
    [
        new("smashConcrete", false, 0.95f, _ => SoundEffects.Smash(0x5EED01, glassy: false)),
        new("smashGlass", false, 0.95f, _ => SoundEffects.Smash(0x5EED02, glassy: true)),
        new("starEarned", false, 0.7f, _ => SoundEffects.StarChime()),
        new("buttonClick", false, 0.35f, _ => SoundEffects.Click()),
        new("spare4", false, 0.2f, _ => SoundEffects.SpareTone()),
        new("gameStart", false, 0.4f, _ => SoundEffects.Whoosh()),
        new("garageClose", false, 0.45f, _ => SoundEffects.GarageClose()),
        new("newHighscore", false, 0.5f, _ => SoundEffects.HighscoreFanfare()),
        new("carBought", false, 0.45f, _ => SoundEffects.Purchase()),
        new("garageOpen", false, 0.95f, _ => SoundEffects.GarageOpen()),
        new("rocket", false, 0.38f, _ => SoundEffects.Rocket()),
        new("spare11", false, 0.2f, _ => SoundEffects.SpareTone()),
        new("spare12", false, 0.2f, _ => SoundEffects.SpareTone()),
        new("bgmMain", true, 0.24f, MusicLoops.Main),
        new("spare14", false, 0.2f, _ => SoundEffects.SpareTone()),
        new("bgmBoss", true, 0.24f, MusicLoops.Boss),
        new("bgmBossWin", true, 0.24f, MusicLoops.BossWin),
        new("bgmBossLose", true, 0.24f, MusicLoops.BossLose),
    ];

    private static readonly Recipe menuRecipe = new(MenuMusicName, true, 0.9f, MusicLoops.Menu);

    /// <summary>The recipe of a clip number.</summary>
    public static Recipe RecipeOf(int clipNumber) => recipes[clipNumber];

    public static Recipe MenuRecipe => menuRecipe;

    /// <summary>The finished samples of one clip number (or of the menu music with <paramref name="recipe"/>).</summary>
    public static float[] Render(Recipe recipe)
    {
        var samples = recipe.make(recipe.peak);
        if (!recipe.loop)
        {
            // Loops are seamless by construction; a one-shot must start and end on silence.
            Dsp.FadeEdges(samples, 0.0008f, 0.012f);
            Dsp.Normalize(samples, recipe.peak);
        }
        return samples;
    }

    public static float[] Render(int clipNumber) => Render(recipes[clipNumber]);

    /// <summary>
    /// Renders the whole table (index = clip number) and the menu music, the recipes side by side
    /// on the machine's cores: each recipe owns its noise and voices, so the result does not depend
    /// on the order they finish in.
    /// </summary>
    public static (float[][] clips, float[] menu) RenderAll()
    {
        var all = new float[ClipCount + 1][];
        // The long loops first, so the short effects fill in around them.
        var order = Enumerable.Range(0, ClipCount + 1)
            .OrderByDescending(i => i == ClipCount || recipes[i].loop)
            .ToArray();
        Parallel.ForEach(order, i => all[i] = Render(i == ClipCount ? menuRecipe : recipes[i]));
        return (all[..ClipCount], all[ClipCount]);
    }

    private static readonly Lazy<(AudioClip[] clips, AudioClip menu)> bank = new(() =>
    {
        var (clips, menu) = RenderAll();
        var made = new AudioClip[ClipCount];
        for (int i = 0; i < ClipCount; i++) made[i] = AudioClip.Create(recipes[i].name, clips[i], Dsp.SampleRate);
        return (made, AudioClip.Create(menuRecipe.name, menu, Dsp.SampleRate));
    });

    /// <summary>The clips by clip number, made the first time they are asked for and kept for the process.</summary>
    public static IReadOnlyList<AudioClip> Clips => bank.Value.clips;

    /// <summary>The menu's looping music.</summary>
    public static AudioClip MenuMusic => bank.Value.menu;

    /// <summary>Makes the clips now (the host can call it early, off the main thread) if they are not made yet.</summary>
    public static void Prepare() => _ = bank.Value;
}
