/*
 * Puts together the island that both scenes share and hands its parts back in one CityObjects
 * record. Build registers the templates, makes the sun, camera, ground and underside, then adds
 * the components that hold references to them. SampleScene.Build takes the returned camera and
 * turns it into a chase camera, while the city-only start scene passes the record to
 * AddIslandOrbit. Both callers run GameScenes.ClearInstances first, so a MapColorManager.instance
 * from an earlier scene is gone before a new one is added here.
 */
using System.Numerics;
using CitySmash.Game.City;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>
/// Builds the island part of a scene: sun, main camera, ground plane (tag "floor"), island
/// underside, colour manager, city generator and cloud ring, wired to each other with the values
/// from the tuning tables. The stage scene and the start scene both use it.
/// </summary>
public static class CityScenery
{
    /// <summary>
    /// Each call makes a full new set of objects and looks for no existing ones, so call it once
    /// per scene build.
    /// </summary>
    public static CityObjects Build()
    {
        // Must come before the Resources.Load calls below, which look the templates up by path.
        GameTemplates.RegisterAll();

        var sunObject = new GameObject("Directional Light");
        sunObject.transform.rotation = Rotations.Euler(52f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.97f, 0.9f, 1f);

        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Platform.Camera>();
        // A starting value only: SampleScene replaces it with CameraTuning.fieldOfView, while
        // AddIslandOrbit leaves it at 60.
        camera.fieldOfView = 60f;
        camera.farClipPlane = 600f;
        cameraObject.transform.position = new Vector3(0f, 40f, -60f);
        cameraObject.transform.LookAt(Vector3.Zero, Vector3.UnitY);

        // Made before the managers because this one instance is shared: the colour manager, the
        // city maker, the clouds and later the orbit camera all point at it.
        var plane = GameObject.Instantiate(Resources.Load(GameTemplates.GroundPath)!);
        plane.name = "Plane";
        var under = GameObject.Instantiate(Resources.Load(GameTemplates.IslandUnderPath)!);
        under.name = "IslandUnder";

        var colourObject = new GameObject("MapColorManager");
        var colours = colourObject.AddComponent<MapColorManager>();
        colours.targetPanel = plane;
        colours.dayPlaneColors = CityColors.DayPlaneColors();
        colours.nightPlaneColors = CityColors.NightPlaneColors();
        colours.daySkyColors = CityColors.DaySkyColors();
        colours.nightSkyColors = CityColors.NightSkyColors();
        colours.sun = sun;
        colours.daySunIntensity = CityColors.daySunIntensity;
        colours.nightSunIntensity = CityColors.nightSunIntensity;
        colours.dayAmbient = CityColors.dayAmbient;
        colours.nightAmbient = CityColors.nightAmbient;

        var makerObject = new GameObject("LevelMaker");
        var maker = makerObject.AddComponent<LevelMaker2>();
        maker.minArea = CityTuning.minArea;
        maker.maxDepth = CityTuning.maxDepth;
        maker.envPercent = CityTuning.envPercent;
        maker.buildingObjCount = GameTemplates.BuildingCounts();
        maker.envObjCount = GameTemplates.EnvironmentCounts();
        // Unlike the ground and underside, these are handed over as loaded templates; nothing is
        // instantiated from them here.
        maker.roadObj = Resources.Load(GameTemplates.RoadPath);
        maker.waterObj = Resources.Load(GameTemplates.WaterPath);
        maker.debugLineObject = Resources.Load(GameTemplates.DebugLinePath);
        maker.planeObj = plane;
        maker.islandUnderObj = under;

        var cloudObject = new GameObject("CloudGenerator");
        var clouds = cloudObject.AddComponent<CloudGenerator>();
        // The models are listed by hand as indices 0 to 2, so a further cloud template needs its
        // own entry here.
        clouds.CloudModels = new[] { Resources.Load(GameTemplates.CloudPath(0))!, Resources.Load(GameTemplates.CloudPath(1))!, Resources.Load(GameTemplates.CloudPath(2))! };
        clouds.CloudNum = CityTuning.cloudNum;
        clouds.minDistance = CityTuning.cloudMinDistance;
        clouds.maxDistance = CityTuning.cloudMaxDistance;
        clouds.Ymin = CityTuning.cloudYmin;
        clouds.Ymax = CityTuning.cloudYmax;
        clouds.scalemin = CityTuning.cloudScaleMin;
        clouds.scalemax = CityTuning.cloudScaleMax;
        clouds.Plane = plane;

        return new CityObjects(cameraObject, sun, plane, under, colours, maker, clouds);
    }

    /// <summary>Turns the main camera into the menu's slow orbit around the island.</summary>
    public static IslandCameraScript AddIslandOrbit(CityObjects city)
    {
        // Starts at the same horizontal distance from the world origin as the orbit's radius
        // below. Only the position changes here; the rotation is still the one Build aimed from
        // its own viewpoint.
        city.camera.transform.position = new Vector3(-CityTuning.islandCameraDistance, CityTuning.islandCameraHeight, 0f);
        var orbit = city.camera.AddComponent<IslandCameraScript>();
        orbit.distance = CityTuning.islandCameraDistance;
        orbit.angularSpeed = CityTuning.islandCameraAngularSpeed;
        orbit.target = city.plane;
        return orbit;
    }
}
