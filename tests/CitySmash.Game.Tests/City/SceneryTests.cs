using CitySmash.Game.City;
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.City;

public class SceneryTests
{
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(4, new[] { 0, 1, 2, 0 })]
    public void CloudsUseTheFirstThreeModelsInTurn(int count, int[] models)
    {
        using var f = new CityFixture();
        f.city.clouds.CloudNum = count;
        f.city.clouds.Cloudgenerate();
        var names = f.city.clouds.clouds.Select(c => c.name).ToArray();
        Assert.Equal(models.Select(m => f.city.clouds.CloudModels[m].name + "(Clone)"), names);
    }

    [Fact]
    public void CloudsRingTheIslandBeyondItsEdge()
    {
        using var f = new CityFixture();
        f.city.plane.transform.localScale = new Vector3(9, 1, 9);
        var g = f.city.clouds;
        g.CloudNum = 40;
        g.Cloudgenerate();
        foreach (var c in g.clouds)
        {
            var p = c.transform.position + new Vector3(2, 0, 2);
            var reach = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));
            Assert.InRange(MathF.Sqrt(p.X * p.X + p.Z * p.Z), 0f, 45f + g.maxDistance + 0.01f);
            Assert.True(reach >= (45f + g.minDistance) * 0.7f, $"cloud at {p} sits over the island");
            Assert.InRange(p.Y, g.Ymin, g.Ymax);
            Assert.InRange(c.transform.localScale.X, g.scalemin, g.scalemax);
        }
    }

    [Fact]
    public void TheOrbitStandsStillAtAngleZeroSpeed()
    {
        using var f = new CityFixture();
        var orbit = Scenes.CityScenery.AddIslandOrbit(f.city);
        orbit.angularSpeed = 0f;
        f.host.RunFrames(3);
        var p = f.city.camera.transform.position;
        Assert.Equal(-orbit.distance, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(Game.Tuning.CityTuning.islandCameraHeight, p.Y, 3);
    }

    [Fact]
    public void TheOrbitAdvancesPerFrameAndLooksAboveTheCentre()
    {
        using var f = new CityFixture();
        var orbit = Scenes.CityScenery.AddIslandOrbit(f.city);
        orbit.angularSpeed = 90f;
        f.host.RunFrames(2); // the first frame places it at 180°, the second at 270°
        var p = f.city.camera.transform.position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(-orbit.distance, p.Z, 3);
        var aim = Vector3.Normalize(new Vector3(0, 15, 0) - p);
        Assert.True(Vector3.Distance(aim, f.city.camera.transform.forward) < 1e-4f);
    }

    [Fact]
    public void TheLastDayOrNightCallWins()
    {
        using var f = new CityFixture();
        var colours = f.city.colours;
        colours.SetDay(2);
        colours.SetNight(3);
        Assert.False(colours.isDay);
        Assert.Equal(colours.nightPlaneColors[3], f.city.plane.GetComponent<MeshRenderer>()!.material.color);
        colours.SetDay(5);
        Assert.True(colours.isDay);
        Assert.Equal(colours.daySkyColors[5], Platform.Camera.main!.backgroundColor);
    }
}
