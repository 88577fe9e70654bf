using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Tests.Pursuit;

public sealed class PoliceRulesTests : IDisposable
{
    private readonly HeadlessHost world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    // wanted heading, own heading, turns left
    [InlineData(180f, 270f, true)]
    [InlineData(180f, 90f, false)]
    [InlineData(300f, 310f, true)]
    [InlineData(300f, 100f, true)]
    [InlineData(300f, 200f, false)]
    [InlineData(0f, 0f, false)] // equal headings turn right
    [InlineData(180f, 180f, false)]
    [InlineData(300f, 300f, false)]
    [InlineData(0f, 180f, false)] // exactly opposite is outside the half-turn after the wanted heading
    [InlineData(0f, 179f, true)]
    [InlineData(350f, 10f, true)]
    [InlineData(10f, 350f, false)]
    public void APoliceCarTurnsLeftWhenItsHeadingLiesWithinTheHalfTurnAfterTheWantedOne(float wanted, float heading, bool left) =>
        Assert.Equal(left, PoliceCar.TurnsLeft(wanted, heading));

    [Theory]
    // direction → heading: level directions give the heading that travels along them
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 90f)]
    [InlineData(-1f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 1f, 270f)]
    [InlineData(1f, 0f, -1f, 45f)]
    // a height difference is kept: the yaw of the shortest turn onto the raised direction
    [InlineData(1f, 2f, 0f, 0f)]
    [InlineData(0f, 1f, -1f, 54.736f)]
    public void TheWantedHeadingIsTheYawOfTheShortestTurnFromTheNoseAxis(float dx, float dy, float dz, float heading)
    {
        var from = new Vector3(3f, 0.5f, -7f);
        Assert.Equal(heading, PoliceCar.CalculateAngle(from, from + new Vector3(dx, dy, dz)), 2);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(4.75f, 0.85f)]
    [InlineData(7f, 0.7f)]
    [InlineData(40f, 0.7f)]
    public void TheIndicatorGrowsAsThePoliceCarComesCloser(float distance, float scale) =>
        Assert.Equal(scale, PoliceCar.SirenScaleAt(distance), 4);

    [Theory]
    // screen point, scale → place on a 1280 × 720 canvas (from its centre)
    [InlineData(-500f, 300f, 0.7f, 70f - 640f, 300f - 360f)]   // far off the left edge
    [InlineData(600f, 5000f, 1f, 600f - 640f, 620f - 360f)]    // far above the top
    [InlineData(3000f, -80f, 0.85f, 1195f - 640f, 85f - 360f)] // off the right and the bottom
    [InlineData(600f, 300f, 1f, -40f, -60f)]                   // on screen: right over the car
    public void TheIndicatorKeepsItsDistanceFromTheScreenEdges(float x, float y, float s, float placedX, float placedY)
    {
        var placed = PoliceCar.SirenPlace(new Vector3(x, y, 12f), s, new Vector2(1280f, 720f));
        Assert.Equal(placedX, placed.X, 3);
        Assert.Equal(placedY, placed.Y, 3);
        Assert.Equal(12f, placed.Z);
    }

    [Theory]
    // police level, templates → the template numbers drawn
    [InlineData(1, 3, new[] { 0 })]
    [InlineData(2, 3, new[] { 0, 1 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    [InlineData(7, 3, new[] { 0, 1, 2 })] // never beyond the templates there are
    [InlineData(0, 3, new[] { 0 })]
    [InlineData(-3, 3, new[] { 0 })]
    public void TheTemplateIsDrawnAmongTheFirstPoliceLevelNumbers(int policeLevel, int templates, int[] drawn)
    {
        Random.InitState(11);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(PoliceManager.PickTemplate(policeLevel, templates));
        Assert.Equal(drawn, seen);
    }
}
