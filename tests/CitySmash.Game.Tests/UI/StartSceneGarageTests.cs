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
            if (n > 0) Assert.True(g.host.Click(g.garage.nextButton));
            var car = g.shownCar.transform;
            var mesh = car.GetComponent<MeshRenderer>()!.mesh!;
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
                turned = MathF.Max(turned, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(heading), Vector3.Normalize(now)), -1f, 1f)));
            }
            Assert.True(turned > MathF.PI * 0.9f, $"the disc turns {CarTuning.cars[n].garageName} round"); // 180 frames at a degree a frame
            foreach (var v in mesh.vertices)
            {
                var p = StandSpace(g, car.TransformPoint(v));
                Assert.True(new Vector2(p.X, p.Z).Length() <= FrontEndTuning.standRadius, $"{CarTuning.cars[n].garageName} hangs over the disc's edge at {p}");
            }
        }
        Assert.Equal(SceneNames.Start, SceneManager.GetActiveScene().name);
    }

    private static Vector3 StandSpace(Garage g, Vector3 world) => g.stand.InverseTransformPoint(world);
}
