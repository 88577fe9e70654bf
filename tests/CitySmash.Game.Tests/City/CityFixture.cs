using CitySmash.Game.City;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Tests.City;

/// <summary>A headless scene with the island's objects and a generator that waits to be driven by hand.</summary>
internal sealed class CityFixture : IDisposable
{
    public const string SceneName = "CityTestScene";
    public readonly HeadlessHost host;
    public readonly CityObjects city;
    public LevelMaker2 maker => city.maker;
    public readonly List<string> log = new();

    public CityFixture(int level = 1, int seed = 1, string sceneName = SceneName)
    {
        CityObjects? built = null;
        host = new HeadlessHost();
        GameScenes.Register();
        SceneManager.RegisterScene(sceneName, () =>
        {
            GameScenes.ClearInstances();
            built = CityScenery.Build();
            built.maker.enabled = false;
            built.clouds.enabled = false;
        });
        SaveManager.PlayerData.gameLevel = level;
        Random.InitState(seed);
        Debug.logged += (_, line) => log.Add(line);
        host.LoadScene(sceneName);
        city = built!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>An empty grid of the given size with hand-made lines, for the road and building rules.</summary>
    public void EmptyMap(int size, params CustomVector4[] lines)
    {
        maker.mapSize = size;
        maker.tempMap = new short[size, size];
        maker.partLines = lines.ToList();
    }

    public int Count(int code)
    {
        var n = 0;
        foreach (var v in maker.tempMap) if (v == code) n++;
        return n;
    }
}
