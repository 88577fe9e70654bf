using System.Collections;
using System.Numerics;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Pursuit;

/// <summary>
/// The police dispatcher of a stage: it knows the player's car and drops police cars in from a
/// spawn point west of the island every <see cref="requestTerm"/> seconds (real time) until the
/// stage's count is sent, even after the run has ended.
/// </summary>
[ExecutionOrder(-200)]
public class PoliceManager : Behaviour
{
    public static PoliceManager? instance
    {
        get => live.Value;
        set => live.Value = value;
    }

    private static readonly RuntimeLocal<PoliceManager?> live = new();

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

    /// <summary>True once the player's car has met its end: a police car that falls out is no longer replaced.</summary>
    public bool runEnded => targetCar != null && targetCar.GetComponent<CarParentScript>() is { isGameEnd: true };

    public void InitPolice(int policeCount, int policeLevel) => StartCoroutine(RequestRoutine(policeCount, policeLevel));

    private IEnumerator RequestRoutine(int policeCount, int policeLevel)
    {
        for (int i = 0; i < policeCount; i++)
        {
            yield return new WaitForSecondsRealtime(requestTerm);
            RequestPolice(PickTemplate(policeLevel, policePrefab.Length));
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
        var made = Instantiate(policePrefab[targetPolice], SpawnPoint, Quaternion.Identity);
        var police = made.GetComponent<PoliceCar>();
        if (police != null) police.myIndex = targetPolice;
        requested?.Invoke(made);
    }

    /// <summary>Told of every police car the dispatcher creates (tools and tests watch the arrivals).</summary>
    public event Action<GameObject>? requested;

    /// <summary>The template number a request routine draws: uniform over the first min(level, templates) numbers.</summary>
    public static int PickTemplate(int policeLevel, int templateCount)
    {
        var upper = Math.Min(policeLevel, templateCount);
        return upper < 1 ? 0 : Random.Range(0, upper);
    }
}
