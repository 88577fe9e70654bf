using System.Numerics;
using CitySmash.Game.City;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>The objects a generated island needs in either scene, as a scene builder made them.</summary>
public sealed record CityObjects(GameObject camera, Light sun, GameObject plane, GameObject islandUnder,
    MapColorManager colours, LevelMaker2 maker, CloudGenerator clouds);
