/*
 * Runs the city command in-process with string writers in place of the console, and checks its
 * JSON, its exit codes and that a seed repeats. Valid runs go through RunCity, which demands exit
 * code 0 and parses the output; the refusal test calls the command itself, since it expects
 * failure.
 */
using System.Text.Json;
using CitySmash.Tools;

namespace CitySmash.Game.Tests.City;

public class CityCommandTests
{
    private static JsonElement RunCity(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = CityCommand.Run(args, output, errors);
        Assert.True(code == 0, errors.ToString());
        // The document is not disposed, because the returned element reads from its memory.
        return JsonDocument.Parse(output.ToString()).RootElement;
    }

    [Fact]
    public void PrintsTheStageCityAsOneObject()
    {
        var city = RunCity("--level", "1", "--seed", "3", "--json");
        // This loop checks only that the fields exist; the lines below check a few values.
        foreach (var field in new[] { "level", "scene", "mapSize", "policeCount", "policeLevel", "isDay", "colorIndex", "propSet", "minArea",
                     "maxDepth", "envPercent", "lines", "grid", "buildings", "env", "roadTiles", "buildingCount", "planeScale", "islandUnderScale" })
            Assert.True(city.TryGetProperty(field, out _), field);
        Assert.Equal(Scenes.SceneNames.Stage, city.GetProperty("scene").GetString());
        Assert.Equal(10, city.GetProperty("mapSize").GetInt32());
        Assert.Equal(10, city.GetProperty("grid").GetArrayLength());
        Assert.Equal(city.GetProperty("buildings").GetArrayLength(), city.GetProperty("buildingCount").GetInt32());
        Console.WriteLine(city.ToString());
    }

    [Fact]
    public void TheSameSeedGivesTheSameCity()
    {
        var a = RunCity("--level", "12", "--seed", "99", "--json").ToString();
        var b = RunCity("--level", "12", "--seed", "99", "--json").ToString();
        // Comparing the full JSON text catches a difference in any printed field.
        Assert.Equal(a, b);
    }

    [Fact]
    public void TheStartSceneBuildsAThirtyCellCity()
    {
        var city = RunCity("--level", "5", "--seed", "1", "--start-scene", "--json");
        Assert.Equal(Scenes.SceneNames.Start, city.GetProperty("scene").GetString());
        Assert.Equal(30, city.GetProperty("mapSize").GetInt32());
    }

    /// <summary>
    /// The rows are a level that is no number, an unknown option and a level below 1. Each must
    /// return 2 and write a message naming the command.
    /// </summary>
    [Theory]
    [InlineData("--level", "x")]
    [InlineData("--bogus")]
    [InlineData("--level", "0")]
    public void RefusesBadArguments(params string[] args)
    {
        var errors = new StringWriter();
        Assert.Equal(2, CityCommand.Run(args, new StringWriter(), errors));
        Assert.Contains("city", errors.ToString());
    }
}
