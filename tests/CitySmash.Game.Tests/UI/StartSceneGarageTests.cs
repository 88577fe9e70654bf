/*
 * Checks the start scene's garage: that each car turns in place on its stand, and that the
 * buttons, badges and card keep clear of each other and of the stand at several window sizes. The
 * nested Garage class opens the scene and clicks through to the garage, and the tests then page
 * through the cars with the next button. Car positions are measured in the stand's own space or
 * projected through the camera to screen boxes. Screens and AssertApartAndOnScreen also serve the
 * stage HUD's tests.
 */
using System.Numerics;
using CitySmash.Game.Scenes;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.UI;

public class StartSceneGarageTests
{
    /// <summary>The start scene in a window of the given size, garage open on the starter car.</summary>
    private sealed class Garage : IDisposable
    {
        private readonly TestWorld world;

        /// <summary>
        /// The developer flag is set during the world's setup and the window size before the scene
        /// loads, so both are in place when the scene is built. The closing frames give the garage
        /// time to open after the click.
        /// </summary>
        public Garage(int width = 1280, int height = 720, bool developer = false)
        {
            world = new TestWorld(setup: () => Application.isEditor = developer);
            Resize(width, height);
            host.LoadScene(SceneNames.Start);
            host.RunFrames(2);
            Assert.True(host.Click(StartScene.built!.menu.garageButton));
            host.RunFrames(31);
        }

        public HeadlessHost host => world.host;
        public StartSceneGarage.Objects garage => StartScene.built!.garage;
        public Transform stand => garage.stand.transform;
        public Camera camera => stand.parent!.GetComponent<Camera>()!;
        /// <summary>
        /// Looked up on every use, because the next button changes which car is shown; a reference
        /// kept across a click would point at the previous car.
        /// </summary>
        public GameObject shownCar => garage.stats.carObjects[garage.stats.shownCar];

        public void Resize(int width, int height)
        {
            host.runtime.screenWidth = width;
            host.runtime.screenHeight = height;
        }

        public void Dispose() => world.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the developer keys (digits jump to a stage) must not reach a display car
    public void EveryDisplayCarStaysFixedOnTheTurningDisc(bool developer)
    {
        using var g = new Garage(developer: developer);
        for (int n = 0; n < CarTuning.cars.Length; n++)
        {
            // The garage opens on the first car, so only the later ones need a click.
            if (n > 0) Assert.True(g.host.Click(g.garage.nextButton));
            var car = g.shownCar.transform;
            var mesh = car.GetComponent<MeshRenderer>()!.mesh!;
            // This is the car's own X axis seen from the stand. Subtracting the car's position
            // leaves a pure direction, so a shift of the car cannot pass for a turn.
            var heading = StandSpace(g, car.TransformPoint(Vector3.UnitX)) - StandSpace(g, car.position);
            float turned = 0f;
            for (int frame = 0; frame < 180; frame++)
            {
                if (developer && frame == 60) g.host.TapKey(KeyCode.Alpha1);
                g.host.RunFrame();
                var at = StandSpace(g, car.position);
                Assert.True(new Vector2(at.X, at.Z).Length() < 0.01f, $"{CarTuning.cars[n].garageName} left the disc's middle: {at} at frame {frame}");
                Assert.True(MathF.Abs(at.Y) < 0.005f, $"{CarTuning.cars[n].garageName} left the disc's top: {at} at frame {frame}");
                var now = StandSpace(g, car.TransformPoint(Vector3.UnitX)) - at;
                // Rounding can push the dot product slightly past 1, where Acos gives NaN, hence
                // the clamp. Acos only reports angles from 0 to 180 degrees and falls again after
                // a half turn, so the largest angle is kept.
                turned = MathF.Max(turned, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(heading), Vector3.Normalize(now)), -1f, 1f)));
            }
            Assert.True(turned > MathF.PI * 0.9f, $"the disc turns {CarTuning.cars[n].garageName} round"); // 180 frames at a degree a frame
            foreach (var v in mesh.vertices)
            {
                // A vertex keeps its distance from the axis while the car turns about it, so
                // checking the mesh in one position covers the whole turn.
                var p = StandSpace(g, car.TransformPoint(v));
                Assert.True(new Vector2(p.X, p.Z).Length() <= FrontEndTuning.standRadius, $"{CarTuning.cars[n].garageName} hangs over the disc's edge at {p}");
            }
        }
        // The digit key tapped in the developer run would have changed the scene had it reached a
        // stage jump.
        Assert.Equal(SceneNames.Start, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The stand's transform does not turn with the disc, so a turning car shows up here as a
    /// changing direction and a fixed position.
    /// </summary>
    private static Vector3 StandSpace(Garage g, Vector3 world) => g.stand.InverseTransformPoint(world);

    /// <summary>
    /// Five sizes, each once as the opening size and once as a later resize, give ten cases.
    /// </summary>
    public static TheoryData<int, int, bool> Screens()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080) })
        {
            data.Add(w, h, false);
            data.Add(w, h, true); // opened at 16:9, then the window changes
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheGarageLaysItsPartsApartOnEveryScreen(int width, int height, bool resized)
    {
        using var g = new Garage(resized ? 1280 : width, resized ? 720 : height);
        if (resized)
        {
            g.Resize(width, height);
            g.host.RunFrames(2);
        }
        var screen = new Rect(0f, 0f, width, height);
        var parts = new (string name, Rect rect)[]
        {
            ("back", Bounds(g.garage.closeButton.transform.parent!)),
            ("title", Bounds(Find(g, "Title"))),
            ("stars", Bounds(Find(g, "StarBadge"))),
            ("card", Bounds(Find(g, "Card"))),
            ("previous", Bounds(g.garage.prevButton.transform.parent!)),
            ("next", Bounds(g.garage.nextButton.transform.parent!)),
            ("list", Bounds(g.garage.stats.listText!.transform)),
        };
        AssertApartAndOnScreen(parts, screen);

        // These indexes rely on the order of the parts array above: 3 is the card, 4 the previous
        // arrow and 5 the next one.
        var prev = parts[4].rect;
        var next = parts[5].rect;
        var card = parts[3].rect;
        for (int n = 0; n < CarTuning.cars.Length; n++)
        {
            g.host.RunFrames(20);
            var stand = StandOnScreen(g);
            // The stand has to fit strictly between the two arrows and left of the card, for each
            // car, since longer cars widen its box.
            Assert.True(stand.xMin > prev.xMax && stand.xMax < next.xMin && stand.xMax < card.xMin,
                $"{CarTuning.cars[n].garageName}'s stand {stand} reaches the arrows {prev}, {next} or the card {card}");
            Assert.True(stand.yMin > 0f && stand.yMax < height, $"{CarTuning.cars[n].garageName}'s stand {stand} is off the screen");
            Assert.True(g.host.Click(g.garage.nextButton));
        }
    }

    /// <summary>The screen box of the disc and of the car shown on it.</summary>
    private static Rect StandOnScreen(Garage g)
    {
        // The extremes start reversed, so the first point added replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector3 world)
        {
            var s = g.camera.WorldToScreenPoint(world);
            // A point behind the camera still projects to some screen position and would spoil the
            // box without notice.
            Assert.True(s.Z > 0f);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        // The rim is sampled every 3.75 degrees, at the disc's top and at its underside, because
        // either edge can be the outermost one on the screen.
        for (int i = 0; i < 96; i++)
        {
            var a = i * MathF.Tau / 96;
            var rim = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * FrontEndTuning.standRadius;
            Add(g.stand.TransformPoint(rim));
            Add(g.stand.TransformPoint(rim - new Vector3(0f, FrontEndTuning.standThickness, 0f)));
        }
        var car = g.shownCar.transform;
        foreach (var v in car.GetComponent<MeshRenderer>()!.mesh!.vertices) Add(car.TransformPoint(v));
        return Rect.MinMax(min, max);
    }

    /// <summary>
    /// Single fails on a missing name and also on a duplicate, so a part can't be measured by
    /// mistake for another.
    /// </summary>
    private static Transform Find(Garage g, string name) =>
        g.garage.panel.GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == name).transform;

    /// <summary>The screen box of everything an element draws: its own graphic and those of its children.</summary>
    internal static Rect Bounds(Transform element)
    {
        var graphics = element.GetComponentsInChildren<Graphic>();
        Assert.NotEmpty(graphics);
        // The box grows from the first graphic's rectangle; starting from an empty one would pull
        // the screen's origin into the result.
        var box = graphics[0].GetComponent<RectTransform>()!.GetScreenRect();
        foreach (var graphic in graphics)
        {
            var r = graphic.GetComponent<RectTransform>()!.GetScreenRect();
            box = Rect.MinMax(Vector2.Min(box.min, r.min), Vector2.Max(box.max, r.max));
        }
        return box;
    }

    /// <summary>No two parts overlap or touch, and each is wholly on the screen.</summary>
    internal static void AssertApartAndOnScreen((string name, Rect rect)[] parts, Rect screen)
    {
        // A part may lie exactly on the screen's edge, unlike two parts, which may not share one.
        foreach (var (name, r) in parts)
            Assert.True(r.xMin >= screen.xMin && r.yMin >= screen.yMin && r.xMax <= screen.xMax && r.yMax <= screen.yMax,
                $"{name} {r} is not wholly on the {screen.width}x{screen.height} screen");
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                var (a, b) = (parts[i].rect, parts[j].rect);
                // Being clear on one axis is enough. The comparisons are strict: a part ending at
                // 100 and another starting at 100 count as overlapping.
                var apart = a.xMax < b.xMin || b.xMax < a.xMin || a.yMax < b.yMin || b.yMax < a.yMin;
                Assert.True(apart, $"{parts[i].name} {a} and {parts[j].name} {b} overlap on the {screen.width}x{screen.height} screen");
            }
    }
}
