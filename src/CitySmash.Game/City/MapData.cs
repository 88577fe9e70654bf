using System.Text.Json.Nodes;

namespace CitySmash.Game.City;

/// <summary>The record a map file holds: the city's size and its prop records.</summary>
public sealed class MapData
{
    /// <summary>Cells per side of the city (the loader does not use it).</summary>
    public int mapSize;

    /// <summary>The prop records: JSON objects with "type", "pos" and "rot".</summary>
    public List<JsonObject> propList = new();
}
