using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>The stage scene: one stage of a run on a freshly generated island.</summary>
public static class SampleScene
{
    public static void Build()
    {
        GameScenes.ClearInstances();
        new GameObject("PoliceManager").AddComponent<PoliceManager>();
        new GameObject("DestroyProgressSystem").AddComponent<DestroyProgressSystem>();
        CityScenery.Build();
    }
}
