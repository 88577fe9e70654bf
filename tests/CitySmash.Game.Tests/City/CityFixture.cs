using CitySmash.Game.City;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Tests.City;

/// <summary>A test's world with a scene of the island's objects and a generator that waits to be driven by hand.</summary>
internal sealed class CityFixture : IDisposable
{
    public const string SceneName = "CityTestScene";
    private readonly TestWorld world = new();
    public HeadlessHost host => world.host;
    public readonly CityObjects city;
    public LevelMaker2 maker => city.maker;
    public IEnumerable<string> log => world.log.Select(l => l.line);

    public CityFixture(int level = 1, int seed = 1, string sceneName = SceneName)
    {
        CityObjects? built = null;
        SceneManager.RegisterScene(sceneName, () =>
        {
            GameScenes.ClearInstances();
            built = CityScenery.Build();
            built.maker.enabled = false;
            built.clouds.enabled = false;
        });
        SaveManager.PlayerData.gameLevel = level;
        Random.InitState(seed);
        host.LoadScene(sceneName);
        city = built!;
    }

    public void Dispose() => world.Dispose();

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
