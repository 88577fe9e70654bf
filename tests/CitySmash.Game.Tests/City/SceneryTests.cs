/*
 * Checks the clouds around the island, the camera that circles it and the switch between day and
 * night colours. Each test builds its own CityFixture and disposes it at the end. Cloud tests set
 * the generator's public values and call Cloudgenerate directly; orbit tests let the host run
 * frames and then read the camera. The cloud ring is centred on (-2, -2), so tests add 2 to x and
 * z before they measure distances.
 */
using System.Numerics;
using CitySmash.Game.City;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.City;

public class SceneryTests
{
    /// <summary>
    /// Models repeat with the cloud index modulo 3, so the fourth cloud gets model 0 again; a count
    /// of 0 leaves the list empty.
    /// </summary>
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
        // A scale of 9 gives a half-width of 45, five units for each unit of scale.
        f.city.plane.transform.localScale = new Vector3(9, 1, 9);
        var g = f.city.clouds;
        g.CloudNum = 40;
        g.Cloudgenerate();
        foreach (var c in g.clouds)
        {
            var p = c.transform.position + new Vector3(2, 0, 2);
            // At 45° a cloud at radius r is only about 0.707 r away along either axis, so the
            // lower bound below uses 0.7 of the smallest radius.
            var reach = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));
            Assert.InRange(MathF.Sqrt(p.X * p.X + p.Z * p.Z), 0f, 45f + g.maxDistance + 0.01f);
            Assert.True(reach >= (45f + g.minDistance) * 0.7f, $"cloud at {p} sits over the island");
            Assert.InRange(p.Y, g.Ymin, g.Ymax);
            Assert.InRange(c.transform.localScale.X, g.scalemin, g.scalemax);
        }
    }

    [Theory]
    // plane scale (x, z), distance beyond the edge → every cloud on one circle round (−2, −2), facing its centre
    [InlineData(9f, 9f, 12f)]
    [InlineData(5f, 7f, 12f)] // the half-width comes from the plane's x scale
    [InlineData(7f, 7f, 0f)]
    public void CloudsFaceTheRingsCentreWhichIsShiftedByMinusTwo(float planeX, float planeZ, float distance)
    {
        // The fixed seed keeps the random angles the same between runs, so the quadrant check at
        // the end cannot fail by chance.
        using var f = new CityFixture(seed: 4);
        f.city.plane.transform.localScale = new Vector3(planeX, 1, planeZ);
        var g = f.city.clouds;
        g.minDistance = g.maxDistance = distance; // both radii are then the same: a true circle
        g.CloudNum = 60;
        g.Cloudgenerate();
        Assert.Equal(60, g.clouds.Count);
        var quadrants = new HashSet<(bool, bool)>();
        foreach (var c in g.clouds)
        {
            var p = c.transform.position + new Vector3(2, 0, 2);
            var flat = new Vector2(p.X, p.Z);
            // The rows give radii of 57, 37 and 35; the second would be 47 if the z scale were
            // used.
            Assert.Equal(5f * planeX + distance, flat.Length(), 3);
            var forward = c.transform.forward;
            var toCentre = -Vector2.Normalize(flat);
            Assert.True(Vector2.Distance(new Vector2(forward.X, forward.Z), toCentre) < 1e-3f, $"cloud at {p} looks along {forward}");
            Assert.Equal(0f, forward.Y, 4);
            quadrants.Add((p.X > 0, p.Z > 0));
        }
        // Without this, clouds piled up at one angle would pass the checks above.
        Assert.Equal(4, quadrants.Count);
    }

    /// <summary>
    /// The orbit starts at 180°, which is x = -distance and z = 0, and with no speed it stays there
    /// over three frames.
    /// </summary>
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
        // The speed is in degrees per frame, and the starting angle is shown before it is added.
        orbit.angularSpeed = 90f;
        f.host.RunFrames(2); // the first frame places it at 180°, the second at 270°
        var p = f.city.camera.transform.position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(-orbit.distance, p.Z, 3);
        var aim = Vector3.Normalize(new Vector3(0, 15, 0) - p);
        Assert.True(Vector3.Distance(aim, f.city.camera.transform.forward) < 1e-4f);
    }

    /// <summary>
    /// No frame is run between a call and its check, so SetDay and SetNight must apply their
    /// colours at once. The argument picks the entry in the colour arrays.
    /// </summary>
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
