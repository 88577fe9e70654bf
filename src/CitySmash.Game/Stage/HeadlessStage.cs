using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Stage;

/// <summary>Opens the stage scene headless for the tools (sim, benchmarks): a level, a seed, a car, with or without the autopilot.</summary>
public static class HeadlessStage
{
    /// <summary>
    /// A fresh runtime with the stage of <paramref name="level"/> built as the start of a run (no
    /// stars earned yet, the continue offer still to come) and the global random generator seeded.
    /// </summary>
    public static HeadlessHost Open(int level, int seed, int car, bool autopilot)
    {
        GameScenes.Register();
        SaveManager.PlayerData.gameLevel = level;
        SaveManager.PlayerData.myCar = car;
        SaveManager.PlayerData.earnStars = 0;
        SaveManager.PlayerData.isAdWatched = false;
        Random.InitState(seed);
        var host = new HeadlessHost();
        SampleScene.withAutopilot = autopilot;
        try { host.LoadScene(SceneNames.Stage); }
        finally { SampleScene.withAutopilot = false; }
        return host;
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

    /// <summary>Runs with the debug log's console lines held back (they are not part of a tool's output).</summary>
    public static T Quietly<T>(Func<T> run)
    {
        var saved = Debug.console;
        Debug.console = null;
        try { return run(); }
        finally { Debug.console = saved; }
    }
}
