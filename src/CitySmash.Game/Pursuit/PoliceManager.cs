using System.Numerics;
using System.Collections;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Pursuit;

/// <summary>
/// The police dispatcher of a stage: it knows the player's car and sends police cars to a spawn
/// point above the island every <see cref="requestTerm"/> seconds until the stage's count is sent.
/// </summary>
[ExecutionOrder(-200)]
public class PoliceManager : Behaviour
{
    public static PoliceManager? instance;

    public GameObject[] policePrefab = Array.Empty<GameObject>();
    public float requestTerm = 8f;
    private GameObject? targetCar;

    /// <summary>Police cars created so far in this stage (for tools and tests).</summary>
    public int requestedCount { get; private set; }

    /// <summary>The spawn point every police car drops from.</summary>
    public static readonly Vector3 SpawnPoint = new(-52f, 18.8f, -2f);

    public override void Start() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void InitTarget(GameObject target) => targetCar = target;

    public GameObject? GetTarget() => targetCar;

    public void InitPolice(int policeCount, int policeLevel) => StartCoroutine(RequestRoutine(policeCount, policeLevel));

    private IEnumerator RequestRoutine(int policeCount, int policeLevel)
    {
        for (int i = 0; i < policeCount; i++)
        {
            yield return new WaitForSecondsRealtime(requestTerm);
            var upper = Math.Min(policeLevel, policePrefab.Length);
            RequestPolice(upper < 1 ? 0 : Random.Range(0, upper));
        }
    }

    public void RequestPolice(int targetPolice)
    {
        requestedCount++;
        if (targetPolice < 0 || targetPolice >= policePrefab.Length)
        {
            Debug.Log("no police car template " + targetPolice);
            return;
        }
        Instantiate(policePrefab[targetPolice], SpawnPoint, Quaternion.Identity);
    }
}
