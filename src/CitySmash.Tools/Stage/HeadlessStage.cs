using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Tools;

/// <summary>Opens the stage scene headless for the tools (sim, benchmarks): a level, a seed, a car, with or without the autopilot.</summary>
public static class HeadlessStage
{
    /// <summary>
    /// A host of its own with the stage of <paramref name="level"/> built as the start of a run (no
    /// stars earned yet, the continue offer still to come) and its random generator seeded. A quiet
    /// stage keeps its debug log's console lines back (they are not part of a tool's output).
    /// </summary>
    public static HeadlessHost Open(int level, int seed, int car, bool autopilot, bool quiet = false)
    {
        var host = new HeadlessHost(setup: () => Prepare(level, seed, car, autopilot, quiet));
        host.LoadScene(SceneNames.Stage);
        // Only this stage: the stages after it (a clear loads the next) are driven by nobody.
        SampleScene.addDriver = null;
        return host;
    }

    /// <summary>
    /// Gets the current runtime ready for the stage, before it loads: the scenes registered, the
    /// record at the start of a run on the level with the car, the random generator seeded, the
    /// autopilot to be added. Any host that then loads the stage plays what a headless one does.
    /// </summary>
    public static void Prepare(int level, int seed, int car, bool autopilot, bool quiet = false)
    {
        if (quiet) Debug.console = null;
        GameScenes.Register();
        SaveManager.PlayerData.gameLevel = level;
        SaveManager.PlayerData.myCar = car;
        SaveManager.PlayerData.earnStars = 0;
        SaveManager.PlayerData.isAdWatched = false;
        Random.InitState(seed);
        SampleScene.addDriver = autopilot ? Autopilot.Add : null;
    }

    /// <summary>Runs until the player's car has landed (or sets it down after four seconds) and returns it.</summary>
    public static CarParentScript Land(HeadlessHost host)
    {
        host.RunFrame();
        var car = GameObject.FindWithTag(Tags.Player)!.GetComponent<CarParentScript>()!;
        host.RunUntil(() => car.isGameStart, 240);
        if (!car.isGameStart) car.GameStart();
        return car;
    }
}
