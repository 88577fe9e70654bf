using System.Numerics;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.Templates;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Stage;

public sealed class ImpactAndPoolTests : IDisposable
{
    private readonly HeadlessHost world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0f, 1000f)]
    [InlineData(0.5f, 1000f)]
    [InlineData(3f, 3000f)]
    public void TheImpactForceGrowsWithSpeedFromAFloorOf1000(float speed, float force) =>
        Assert.Equal(force, CarBuildingColisionScript.ImpactForce(speed), 3);

    private static (HeadlessHost host, ObjectPooler pool) Pool()
    {
        var host = new HeadlessHost(setup: GameScenes.Register);
        var pool = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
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
        var second = pool.Instantiate("RocketExplosionPink")!;
        Assert.NotSame(first, second);
        Assert.Null(first.transform.parent);
        Assert.True(first.activeSelf && second.activeSelf);
        Assert.Equal(2, pool.pooledObjects.Count);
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
        Assert.Same(a, pool.Instantiate("FireballExplosionBlue"));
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
        prop.transform.position = new Vector3(0, -5f, 0);
        host.RunFrame();
        Assert.True(prop.destroyed);
    }
}
