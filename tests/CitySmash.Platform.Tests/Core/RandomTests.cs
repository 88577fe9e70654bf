/*
 * Checks the static random generator: which values its ranges can give, and that a seed fixes the
 * sequence. A headless host is held in a field because the generator belongs to the current
 * runtime. xUnit builds a new instance of the class for each test case, so each case gets a fresh
 * host and disposes it afterwards.
 */
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Platform.Tests.Core;

public sealed class RandomTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(1, 100)]
    public void Whole_numbers_come_from_min_up_to_but_not_including_max(int min, int max)
    {
        Random.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++) seen.Add(Random.Range(min, max));
        // Comparing sets checks both directions: nothing outside the range was drawn, and no value
        // inside it was missed. For 0 and 2 the set must be exactly 0 and 1.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Equal_bounds_give_min()
    {
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(2.5f, Random.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Fractions_stay_within_both_ends()
    {
        Random.InitState(3);
        for (int i = 0; i < 10000; i++) Assert.InRange(Random.Range(0.2f, 0.8f), 0.2f, 0.8f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        Random.InitState(42);
        var a = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(42);
        var b = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.InitState(43);
        var c = Enumerable.Range(0, 50).Select(_ => Random.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
        // Without this check, a generator that ignored its seed would pass.
        Assert.NotEqual(a, c);
    }
}
