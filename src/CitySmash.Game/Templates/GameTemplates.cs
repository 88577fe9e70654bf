using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Templates;

/// <summary>
/// Registers the game's templates with the resource registry: buildings under "Buildings/s/n",
/// environment props under "Environments/s/n", and the city's road, water, ground, underside,
/// clouds and debug line under "City/...". Each template is built on first load.
/// </summary>
public static class GameTemplates
{
    public const string RoadPath = "City/Road";
    public const string WaterPath = "City/Water";
    public const string GroundPath = "City/Ground";
    public const string IslandUnderPath = "City/IslandUnder";
    public const string DebugLinePath = "City/DebugLine";
    public const string TrailPath = "Stage/CarTrail";
    public static string CloudPath(int n) => "City/Cloud/" + n;

    private static bool registered;
    private static readonly object gate = new();

    // One material per kind keeps the standing city in few draw batches; buildings still take their
    // own instance for the night glow.
    private static readonly Lazy<Material> buildingMaterial = new(() =>
    {
        var m = new Material("building", Color.white);
        m.SetColor(Material.EmissionProperty, Color.black);
        return m;
    });
    private static readonly Lazy<Material> propMaterial = new(() =>
    {
        var m = new Material("prop", Color.white);
        m.SetColor(Material.EmissionProperty, Color.black);
        return m;
    });
    private static readonly Lazy<Material> groundMaterial = new(() => new Material("ground", Color.white));
    private static readonly Lazy<Material> cloudMaterial = new(() => new Material("cloud", Color.white));

    /// <summary>Building templates per prop set ("Buildings/s/0" … n − 1), as the generator draws from them.</summary>
    public static int[] BuildingCounts() => Enumerable.Repeat(BuildingTemplates.PerSet, BuildingTemplates.SetCount).ToArray();

    /// <summary>Environment templates per prop set ("Environments/s/0" … n − 1), as the generator draws from them.</summary>
    public static int[] EnvironmentCounts() => Enumerable.Repeat(EnvironmentTemplates.PerSet, EnvironmentTemplates.SetCount).ToArray();

    /// <summary>Registers every template once per process.</summary>
    public static void RegisterAll()
    {
        // Under the lock throughout: a caller on another thread waits until every template is there.
        lock (gate)
        {
            if (registered) return;
            for (int s = 0; s < BuildingTemplates.SetCount; s++)
                for (int n = 0; n < BuildingTemplates.PerSet; n++)
                {
                    int set = s, index = n;
                    Resources.Register($"Buildings/{s}/{n}", () => Prop($"Building{set}_{index}", Tags.Building, BuildingTemplates.Build(set, index), buildingMaterial.Value));
                }
            for (int s = 0; s < EnvironmentTemplates.SetCount; s++)
                for (int n = 0; n < EnvironmentTemplates.PerSet; n++)
                {
                    int set = s, index = n;
                    Resources.Register($"Environments/{s}/{n}", () => Prop($"Environment{set}_{index}", Tags.Environment, EnvironmentTemplates.Build(set, index), propMaterial.Value));
                }
            Resources.Register(RoadPath, () => Flat("Road", SceneryTemplates.Road(), groundMaterial.Value));
            Resources.Register(WaterPath, () => Flat("Water", SceneryTemplates.Water(), groundMaterial.Value));
            Resources.Register(GroundPath, () =>
            {
                var go = Flat("Plane", SceneryTemplates.Ground(), groundMaterial.Value);
                go.tag = Tags.Floor;
                // A slab under the plane's face, so cars rest on it and their ground trigger touches it.
                var box = go.AddComponent<BoxCollider>();
                box.center = new System.Numerics.Vector3(0f, -0.5f, 0f);
                box.size = new System.Numerics.Vector3(10f, 1f, 10f);
                return go;
            });
            Resources.Register(IslandUnderPath, () => Flat("IslandUnder", SceneryTemplates.IslandUnder(), groundMaterial.Value));
            for (int n = 0; n < 3; n++)
            {
                int index = n;
                Resources.Register(CloudPath(n), () =>
                {
                    var go = Flat("Cloud" + index, SceneryTemplates.Cloud(index), cloudMaterial.Value);
                    go.GetComponent<MeshRenderer>()!.isStatic = false;
                    return go;
                });
            }
            CarTemplates.Register();
            ExplosionTemplates.Register();
            PoliceTemplates.Register();
            Resources.Register(TrailPath, () =>
            {
                var go = new GameObject("CarTrail");
                go.AddComponent<FollowingTrailScript>();
                var line = go.AddComponent<LineRenderer>();
                line.width = 0.35f;
                line.material = new Material("trail", new Color(1f, 1f, 1f, 0.55f)) { unlit = true };
                line.material.SetColor(Material.TintProperty, new Color(1f, 0.95f, 0.8f, 0.55f));
                go.AddComponent<TrailRibbon>();
                return go;
            });
            Resources.Register(DebugLinePath, () =>
            {
                var go = new GameObject("DebugLine");
                go.AddComponent<LineRenderer>().width = 0.15f;
                return go;
            });
            registered = true;
        }
    }

    /// <summary>A smashable building or a knock-away environment prop of the city.</summary>
    private static GameObject Prop(string name, string tag, Mesh mesh, Material material)
    {
        var go = new GameObject(name) { tag = tag };
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.isStatic = true;
        var box = go.AddComponent<BoxCollider>();
        box.center = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
        box.size = mesh.boundsMax - mesh.boundsMin;
        go.AddComponent<BuildingScript>();
        return go;
    }

    private static GameObject Flat(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.isStatic = true;
        return go;
    }
}
