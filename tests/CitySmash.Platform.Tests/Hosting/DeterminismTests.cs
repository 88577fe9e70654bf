/*
 * Runs a small random world twice and compares a hash of its final state. The wanderers take their
 * steps, spawn delays, names and removals from the runtime's one generator, so any change in the
 * order of updates or coroutines shifts every later draw and shows in the hash.
 */
using System.Collections;
using System.Numerics;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Platform.Tests.Hosting;

public class Wanderer : Behaviour
{
    public override void Update() =>
        transform.localPosition += new Vector3(Random.Range(-1f, 1f), 0, Random.Range(-1f, 1f)) * 0.1f;

    public override void Start() => StartCoroutine(Spawn());

    private IEnumerator Spawn()
    {
        while (true)
        {
            yield return new WaitForSeconds(Random.Range(0.1f, 0.5f));
            var o = new GameObject("spawn " + Random.Range(0, 100));
            o.transform.position = transform.position;
            // About one spawn in three is removed later, so destruction on a timer is part of the
            // compared run too.
            if (Random.Range(0, 3) == 0) GameObject.Destroy(o, Random.Range(0.1f, 1f));
        }
    }
}

public class DeterminismTests
{
    private static ulong Run(int seed)
    {
        using var host = new HeadlessHost();
        // The seed is set after the host is made, because it goes to the current runtime's
        // generator.
        Random.InitState(seed);
        for (int i = 0; i < 5; i++) new GameObject("w" + i).AddComponent<Wanderer>();
        host.RunFrames(300);
        return StateHash.Of(host.runtime);
    }

    [Fact]
    public void Two_headless_runs_with_one_seed_end_in_the_same_state()
    {
        Assert.Equal(Run(11), Run(11));
        // Guards against a hash that is the same for every state.
        Assert.NotEqual(Run(11), Run(12));
    }
}
