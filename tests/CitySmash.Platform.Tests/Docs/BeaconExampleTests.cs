/*
 * A small behaviour and the test that plays it through. The beacon turns a little each frame while
 * a coroutine switches its halo on and off; when a collider tagged as player enters its trigger,
 * the blinking stops and the beacon shrinks and is destroyed. The test checks the turn and the
 * halo at two moments, then puts a car on the beacon and waits for it to go.
 */
using System.Collections;
using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Docs;

/// <summary>The example of docs/platform.md, word for word, so the page cannot drift from the engine.</summary>
[ExecutionOrder(10)]
public sealed class Beacon : Behaviour
{
    public float degreesPerFrame = 3f;
    public GameObject? halo;
    private Coroutine? blink;

    /// <summary>
    /// The handle is kept so that the trigger handler can stop this coroutine.
    /// </summary>
    public override void Start() => blink = StartCoroutine(Blink());

    public override void Update() =>
        transform.localEulerAngles += new Vector3(0, degreesPerFrame, 0);

    private IEnumerator Blink()
    {
        while (true)
        {
            // Switches first and waits afterwards, so the halo goes off as soon as the coroutine
            // starts.
            halo?.SetActive(!halo.activeSelf);
            yield return new WaitForSeconds(0.5f);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("player")) return;
        StopCoroutine(blink);
        // Destruction waits for the tween's end, so the object is still there during the 0.3
        // seconds of shrinking.
        transform.TweenScale(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => Destroy(gameObject));
    }
}

public class BeaconExampleTests
{
    [Fact]
    public void The_documented_beacon_spins_blinks_and_pops_when_a_car_drives_into_it()
    {
        var host = new HeadlessHost();
        var beacon = new GameObject("beacon");
        beacon.AddComponent<BoxCollider>().isTrigger = true;
        var halo = new GameObject("halo");
        halo.transform.SetParent(beacon.transform, false);
        beacon.AddComponent<Beacon>().halo = halo;

        // Thirty frames are half a second: 30 times 3 degrees makes 90. The halo went off at the
        // start and its next switch is just due, so it is seen off here and on after the following
        // thirty.
        host.RunFrames(30);
        Assert.Equal(90f, beacon.transform.localEulerAngles.Y, 2);
        Assert.False(halo.activeSelf);
        host.RunFrames(30);
        Assert.True(halo.activeSelf);

        var car = new GameObject("car") { tag = "player" };
        car.transform.position = new Vector3(0, 0, -3);
        car.AddComponent<BoxCollider>();
        car.AddComponent<Rigidbody>().useGravity = false;
        // No frame runs between the two positions, so the first physics step already finds the car
        // on top of the beacon.
        car.transform.position = Vector3.Zero;
        Assert.True(host.RunUntil(() => beacon.destroyed, 60), "the beacon never popped");
    }
}
