namespace CitySmash.Desktop.Tests;

/// <summary>What counts as standing between the camera and the car, so it is faded.</summary>
public class InTheWayTests
{
    // A building: x and z in [-1, 1], y in [0, 10].
    private static readonly Vector3 Min = new(-1f, 0f, -1f), Max = new(1f, 10f, 1f);

    [Theory]
    // Camera high on one side, car low on the other: the building is in the way.
    [InlineData(-10f, 20f, 0f, 10f, 0.5f, 0f, true)]
    // The same line passing beside the building.
    [InlineData(-10f, 20f, 5f, 10f, 0.5f, 5f, false)]
    // Over the roof: the camera looks down past the top.
    [InlineData(-10f, 40f, 0f, 8f, 0.5f, 0f, false)]
    // The building behind the car, not between.
    [InlineData(-10f, 5f, 0f, -5f, 0.5f, 0f, false)]
    // The car just past the building, hitting it: only the last stretch of the line reaches the box.
    [InlineData(-100f, 0.5f, 0f, 2f, 0.5f, 0f, false)]
    // Farther past it, the building is in the way again.
    [InlineData(-20f, 0.5f, 0f, 1.5f, 0.5f, 0f, true)]
    // A line straight down through the roof.
    [InlineData(0f, 30f, 0f, 0f, -5f, 0f, true)]
    public void A_box_is_in_the_way_when_the_line_crosses_it_before_the_car(float ex, float ey, float ez, float tx, float ty, float tz, bool expected)
    {
        Assert.Equal(expected, SceneRenderer.SegmentHitsBox(new Vector3(ex, ey, ez), new Vector3(tx, ty, tz), 0.92f, Min, Max));
    }

    [Theory]
    [InlineData("map", true)]
    [InlineData("env", true)]
    [InlineData("floor", false)]
    [InlineData("Untagged", false)]
    [InlineData("player", false)]
    public void Only_buildings_and_props_fade(string rootTag, bool fades)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Thing") { tag = rootTag };
        var part = new GameObject("Part");
        part.transform.SetParent(root.transform, false);
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = Platform.Mesh.Box;
        Assert.Equal(fades, SceneRenderer.IsProp(r));
    }

    [Fact]
    public void A_renderer_let_out_of_its_chunk_to_fade_comes_back_to_one()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("Building");
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Platform.Mesh.Box;
        r.sharedMaterial = new Material("wall", Color.gray);
        r.isStatic = true;
        var batch = new StaticBatcher();
        Assert.True(batch.Add(r));
        var slot = StaticBatcher.SlotOf(r)!;
        var chunk = slot.chunk!;
        chunk.dirty = false;

        batch.Release(slot);
        Assert.Null(slot.chunk);
        Assert.True(chunk.dirty, "the chunk it left is not rebuilt");
        Assert.True(StaticBatcher.DrawnAlone(r));
        Assert.False(slot.demoted);

        Assert.True(batch.Add(r));
        Assert.NotNull(slot.chunk);
        Assert.False(StaticBatcher.DrawnAlone(r));
    }
}
