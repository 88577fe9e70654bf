/*
 * Steps ParticleEffect through headless frames and checks burst size, lifetime, direction,
 * repeatability and looping. Burst sets up one effect with known numbers, and each test changes
 * only what it is about before the first frame runs, as the particles appear in that frame.
 */
namespace CitySmash.Desktop.Tests.PlatformModel;

public class ParticleEffectTests
{
    /// <summary>
    /// Needs a HeadlessHost made beforehand. Gravity is 0 so that directions and positions depend
    /// on the throw alone.
    /// </summary>
    private static ParticleEffect Burst(ParticleShape shape)
    {
        var o = new GameObject("Explosion");
        o.transform.position = new Vector3(3f, 1f, -2f);
        var fx = o.AddComponent<ParticleEffect>();
        fx.count = 30;
        fx.shape = shape;
        fx.spread = 20f;
        fx.minLifetime = 0.5f;
        fx.maxLifetime = 1f;
        fx.gravity = 0f;
        return fx;
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    public void A_burst_starts_full_and_dies_out_within_its_longest_lifetime(ParticleShape shape)
    {
        var host = new HeadlessHost();
        var fx = Burst(shape);
        host.RunFrame();
        Assert.True(fx.isPlaying);
        Assert.Equal(30, fx.particleCount);
        // With the first frame this makes 60, one second, which is the longest lifetime set in
        // Burst.
        host.RunFrames(59);
        Assert.False(fx.isPlaying);
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void Cone_particles_fly_within_the_spread_of_the_objects_up_axis()
    {
        var host = new HeadlessHost();
        var fx = Burst(ParticleShape.Cone);
        // Tips the up axis over to the side, so a cone that wrongly followed the world's up would
        // miss by far more than the spread.
        fx.transform.rotation = Rotations.Euler(0f, 0f, 90f);
        var axis = fx.transform.up;
        host.RunFrame();
        foreach (var p in fx.liveParticles.ToArray())
        {
            // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp
            // prevents that, and the extra 0.01° below absorbs the remaining error.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.velocity), axis), -1f, 1f)) * Mathf.Rad2Deg;
            Assert.True(angle <= 20.01f, $"a particle flies {angle}° off the axis");
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst_and_gravity_pulls_it_down()
    {
        static Vector3[] Run(float gravity)
        {
            var host = new HeadlessHost();
            // Reseeding in each run makes the random draws equal, so the runs differ by gravity
            // only.
            CitySmash.Platform.Random.InitState(42);
            var fx = Burst(ParticleShape.Sphere);
            fx.gravity = gravity;
            // 20 frames are a third of a second, less than the shortest lifetime of 0.5 s, so all
            // particles still live and can be paired by index.
            host.RunFrames(20);
            return fx.liveParticles.ToArray().Select(p => p.position).ToArray();
        }
        var a = Run(0f);
        Assert.Equal(a, Run(0f));
        var fallen = Run(9.81f);
        Assert.Equal(a.Length, fallen.Length);
        Assert.All(a.Zip(fallen), pair => Assert.True(pair.Second.Y < pair.First.Y));
    }

    [Fact]
    public void A_looping_effect_throws_a_new_burst_when_the_last_has_died()
    {
        var host = new HeadlessHost();
        var fx = Burst(ParticleShape.Sphere);
        fx.loop = true;
        // 200 frames cover more than three of the longest lifetimes, and the count is checked in
        // each, so a single empty frame between bursts fails.
        for (int i = 0; i < 200; i++)
        {
            host.RunFrame();
            Assert.True(fx.particleCount > 0, $"no particles in frame {i}");
        }
    }
}
