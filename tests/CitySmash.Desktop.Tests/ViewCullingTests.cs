/*
 * Checks view culling in two stages: how one box is classified against a camera's view, and how
 * the seen parts of a list become draw runs. Both tests create a headless host first, then build a
 * view volume from a camera at the origin. The box test compares the verdict with a table, while
 * the run test passes parts ahead of and behind that camera to the renderer and compares the index
 * ranges it fills in.
 */
namespace CitySmash.Desktop.Tests;

/// <summary>What a view draws of the merged city: boxes it cannot see are skipped, the rest drawn in few runs.</summary>
public class ViewCullingTests
{
    /// <summary>
    /// Sets only position and yaw (in degrees), so the box table's numbers rest on the camera's
    /// default field of view and far plane.
    /// </summary>
    private static SceneRenderer.ViewVolume ViewFrom(Vector3 eye, float yaw)
    {
        var o = new GameObject("Main Camera");
        o.transform.position = eye;
        o.transform.rotation = Rotations.Euler(0f, yaw, 0f);
        var cam = o.AddComponent<Camera>();
        var view = new SceneRenderer.ViewVolume();
        view.Set(cam);
        return view;
    }

    // At 1280x720 and 60 degrees, the camera at the origin looking along +z sees x within ±1.026 z and y within ±0.577 z.
    public static TheoryData<string, float, Vector3, Vector3, string> Boxes => new()
    {
        { "straight ahead", 0f, new(-0.5f, -0.5f, 9.5f), new(0.5f, 0.5f, 10.5f), "Whole" },
        { "a corner just inside the right edge", 0f, new(9.5f, -0.5f, 9.5f), new(10.5f, 0.5f, 10.5f), "Part" },
        { "just past the right edge", 0f, new(11f, -0.5f, 9.5f), new(12f, 0.5f, 10.5f), "No" },
        { "just over the top edge", 0f, new(-0.5f, 6.2f, 9.5f), new(0.5f, 7f, 10.5f), "No" },
        { "behind the camera", 0f, new(-0.5f, -0.5f, -10.5f), new(0.5f, 0.5f, -9.5f), "No" },
        { "around the camera", 0f, new(-5f, -5f, -5f), new(5f, 5f, 5f), "Part" },
        { "past the far plane", 0f, new(-0.5f, -0.5f, 1001f), new(0.5f, 0.5f, 1002f), "No" },
        { "behind a camera turned round", 180f, new(-0.5f, -0.5f, -10.5f), new(0.5f, 0.5f, -9.5f), "Whole" },
        { "ahead of a camera turned round", 180f, new(-0.5f, -0.5f, 9.5f), new(0.5f, 0.5f, 10.5f), "No" },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_drawn_when_the_view_sees_any_of_it(string _, float yaw, Vector3 min, Vector3 max, string expected)
    {
        using var host = new HeadlessHost();
        var view = ViewFrom(Vector3.Zero, yaw);
        // Compared as text, so the table's words must match the result's names exactly.
        Assert.Equal(expected, view.Classify(min, max).ToString());
    }

    [Fact]
    public void Seen_parts_join_into_runs_over_short_gaps_but_not_long_ones()
    {
        using var host = new HeadlessHost();
        var view = ViewFrom(Vector3.Zero, 0f);
        StaticBatcher.Part Ahead(int first, int count) => new(first, count, new Vector3(-0.5f, -0.5f, 9.5f), new Vector3(0.5f, 0.5f, 10.5f));
        StaticBatcher.Part Behind(int first, int count) => new(first, count, new Vector3(-0.5f, -0.5f, -10.5f), new Vector3(0.5f, 0.5f, -9.5f));
        // Six more than the limit, so this gap stays too long to bridge if PartGap changes.
        var longGap = SceneRenderer.PartGap + 6;
        var parts = new List<StaticBatcher.Part>
        {
            Ahead(0, 36), Behind(36, 24), Ahead(60, 36),
            Behind(96, longGap), Ahead(96 + longGap, 36), Behind(132 + longGap, 36),
        };
        var runs = new List<(int first, int count)>();

        SceneRenderer.SeenRuns(parts, view, runs);

        // The hidden 24 are drawn too: 36 + 24 + 36 = 96. The long gap starts a second run, and
        // the hidden part at the end adds nothing.
        Assert.Equal([(0, 96), (96 + longGap, 36)], runs);
    }
}
