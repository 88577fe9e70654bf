/*
 * Checks what happens when a car hits a prop, and how explosion effects are pooled. The impact
 * test calls the trigger handlers directly and then runs a frame, because the prop's collider
 * changes at once but its velocity only in a physics step. The pool tests build their own host and
 * a filled ObjectPooler through Pool(), then follow copies as they are handed out, returned or
 * expire. A last test covers the height at which a falling prop is removed.
 */
using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Stage;

public sealed class ImpactAndPoolTests : IDisposable
{
    /// <summary>
    /// Gives a running world to tests that create objects without a host of their own, such as the
    /// one on pool names.
    /// </summary>
    private readonly HeadlessHost world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The rows fit 1000 times the speed, with the speed taken as at least 1: 0.5 still gives 1000,
    /// while 3 gives 3000.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f)]
    [InlineData(0.5f, 1000f)]
    [InlineData(3f, 3000f)]
    public void TheImpactForceGrowsWithSpeedFromAFloorOf1000(float speed, float force) =>
        Assert.Equal(force, CarBuildingColisionScript.ImpactForce(speed), 3);

    [Theory]
    // whose trigger, the car's summed speed, the tag of what it hits → the blast's strength, whether it counts
    [InlineData(false, 0f, Tags.Building, 1000f, 1)]
    [InlineData(false, 0.5f, Tags.Building, 1000f, 1)]
    [InlineData(false, 3f, Tags.Building, 3000f, 1)]
    [InlineData(false, 6f, Tags.Environment, 6000f, 0)]
    [InlineData(false, 6f, Tags.Police, 0f, 0)] // anything else is left alone
    [InlineData(true, 0.5f, Tags.Building, 1000f, 1)] // police smash by the same rule, for the player's count
    [InlineData(true, 4f, Tags.Building, 4000f, 1)]
    [InlineData(true, 6f, Tags.Environment, 6000f, 0)]
    public void AnImpactBlowsThePropAwayAsHardAsTheCarsSummedSpeed(bool byPolice, float sumSpeed, string tag, float force, int counted)
    {
        using var f = new StageFixture();
        CarParentScript car = f.car;
        if (byPolice)
        {
            car = new GameObject("Police") { tag = Tags.Police }.AddComponent<PoliceCar>();
            car.enabled = false; // only its speed is wanted
            // The fill below needs an array here, one bucket for each degree of heading.
            car.speed = new float[360];
        }
        var trigger = new GameObject("Impact");
        trigger.transform.SetParent(car.transform, false);
        // Both handlers take a Collider, so one delegate lets the player and the police run
        // through the same steps and checks.
        Action<Collider> enter = byPolice
            ? trigger.AddComponent<PoliceCollision>().OnTriggerEnter
            : trigger.AddComponent<CarBuildingColisionScript>().OnTriggerEnter;
        car.transform.position = new Vector3(10f, 2f, 0f);
        // The buckets hold more than the summed speed: the sum is what counts.
        Array.Fill(car.speed, 0.1f);
        // The buckets add up to 36, so a force taken from them would be near 36000 and miss every
        // expected value.
        car.sumSpeed = sumSpeed;
        var prop = new GameObject("Prop") { tag = tag };
        prop.transform.position = new Vector3(13f, 1f, 0f); // 3 from the blast point 1 below the trigger
        var box = prop.AddComponent<BoxCollider>();
        f.host.RunFrame();
        enter(box);
        var body = prop.GetComponent<Rigidbody>();
        Assert.Equal(counted, f.progress.destroyedPropCount);
        // A force of 0 marks a prop that must be left alone: no Rigidbody is added and its
        // collider stays on.
        if (force == 0f)
        {
            Assert.Null(body);
            Assert.True(box.enabled);
            return;
        }
        Assert.False(box.enabled);
        f.host.RunFrame();
        // Full strength at the blast, falling to nothing at 10: 0.7 of it at 3, for one physics step.
        var expected = force * 0.7f * Runtime.FixedDeltaTime / body!.mass;
        // The prop lies straight along x from the blast, so no speed may appear on z. The
        // tolerance is a thousandth of the expected speed and so grows with the force.
        Assert.Equal(expected, body.velocity.X, expected * 1e-3f);
        Assert.Equal(0f, body.velocity.Z, 3);
    }

    private static (HeadlessHost host, ObjectPooler pool) Pool()
    {
        var host = new HeadlessHost(setup: GameScenes.Register);
        var pool = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        // The prefabs must be in place before the frame below, in which the pool builds its
        // reserve from them. GameScenes.Register runs first so that the paths can be loaded.
        pool.poolingPrefab = ExplosionTemplates.Names().Select(n => Resources.Load(ExplosionTemplates.Path(n))!).ToArray();
        host.RunFrame();
        return (host, pool);
    }

    [Fact]
    public void ThePoolKeepsOneOfEachEffectInReserve()
    {
        var (_, pool) = Pool();
        var group = GameObject.Find(ObjectPooler.GroupName);
        Assert.NotNull(group);
        Assert.Equal(18, pool.prefabsList.Count);
        Assert.Equal(18, group!.transform.childCount);
        Assert.All(pool.prefabsList.Values, s => Assert.False(s.Peek().activeSelf));
    }

    [Fact]
    public void TheSecondRequestMakesANewCopyAndBothGoAfterTheirDuration()
    {
        var (host, pool) = Pool();
        var first = pool.Instantiate("RocketExplosionPink")!;
        // The reserve holds one copy of each effect and the first request took it, so this one has
        // to be made new.
        var second = pool.Instantiate("RocketExplosionPink")!;
        Assert.NotSame(first, second);
        Assert.Null(first.transform.parent);
        Assert.True(first.activeSelf && second.activeSelf);
        Assert.Equal(2, pool.pooledObjects.Count);
        // This is 92 frames: one and a half seconds at 60 frames a second, and two to spare.
        host.RunFrames((int)(1.5f * 60) + 2);
        Assert.True(first.destroyed && second.destroyed);
    }

    [Fact]
    public void ReturnedObjectsAreHandedOutAgainAndStrangersRefused()
    {
        var (host, pool) = Pool();
        var a = pool.Instantiate("FireballExplosionBlue")!;
        Assert.True(pool.ReturnThePrefab(a));
        Assert.False(a.activeSelf);
        // The only reserve copy was handed out and then returned, so the next request must give
        // that same object and not a new one.
        Assert.Same(a, pool.Instantiate("FireballExplosionBlue"));
        // The name cuts to "Stranger", for which there is no pool, so the return is refused. An
        // unknown effect name likewise gives null and does not throw.
        Assert.False(pool.ReturnThePrefab(new GameObject("Stranger(Clone)")));
        Assert.Null(pool.Instantiate("NoSuchEffect"));
        _ = host;
    }

    [Theory]
    [InlineData("GrenadeExplosionGreen(Clone)", "GrenadeExplosionGreen")]
    [InlineData("A(b)(Clone)", "A(b)")]
    [InlineData("Plain", "Plain")]
    public void PoolNamesCutAtTheLastParenthesis(string name, string pool) =>
        Assert.Equal(pool, ObjectPooler.PoolName(new GameObject(name)));

    [Fact]
    public void APropThatFallsBelowTheIslandIsRemoved()
    {
        var host = new HeadlessHost(setup: GameScenes.Register);
        var prop = GameObject.Instantiate(Resources.Load("Buildings/0/0")!);
        host.RunFrame();
        prop.transform.position = new Vector3(0, -4.9f, 0);
        host.RunFrame();
        Assert.False(prop.destroyed);
        // The limit itself counts as fallen: −4.9 stays, −5 goes. The check is made during a
        // frame, so one is run after each move.
        prop.transform.position = new Vector3(0, -5f, 0);
        host.RunFrame();
        Assert.True(prop.destroyed);
    }
}
