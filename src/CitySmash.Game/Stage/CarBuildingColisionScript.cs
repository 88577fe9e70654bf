using System.Numerics;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Stage;

/// <summary>
/// The car's impact trigger: every prop it drives into is blown away with a force that grows with
/// the car's speed and loses its collider; a building also bursts into a coloured explosion and
/// counts toward the stage's goal.
/// </summary>
/// <remarks>
/// A physics step hands out its contacts one after another, so a prop that the player and a police
/// car reach in the same step is told to both: the first hit switches its collider off, and a hit
/// on a collider that is off is no hit, so the prop is smashed and counted once.
/// </remarks>
public class CarBuildingColisionScript : Behaviour
{
    private readonly string[] explosionName = { "FireballExplosion", "GrenadeExplosion", "RocketExplosion" };
    private readonly string[] explosionColor = { "Blue", "Green", "Pink", "Purple", "Red", "Yellow" };
    private CarParentScript? car;

    public override void Awake() => car = GetComponentInParent<CarParentScript>();

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.enabled) return; // already smashed by another car in this physics step
        var prop = other.gameObject;
        var counted = prop.CompareTag(Tags.Building);
        if (!counted && !prop.CompareTag(Tags.Environment)) return;
        if (counted)
        {
            var n = Random.Range(0, 3);
            var c = Random.Range(0, 6);
            var effect = ObjectPooler.instance?.Instantiate(explosionName[n] + explosionColor[c]);
            if (effect != null) effect.transform.position = prop.transform.position;
        }
        Blow(prop, car?.sumSpeed ?? 0f, transform.position);
        if (counted) DestroyProgressSystem.instance?.AddDestroyPropCount();
    }

    /// <summary>The force a hit at this speed gives: never below 1000.</summary>
    public static float ImpactForce(float sumSpeed) => MathF.Max(1000f, 1000f * sumSpeed);

    /// <summary>Knocks a prop away from a point just below the trigger and switches its collider off.</summary>
    public static void Blow(GameObject prop, float sumSpeed, Vector3 triggerPosition)
    {
        var body = prop.AddComponent<Rigidbody>();
        body.AddExplosionForce(ImpactForce(sumSpeed), triggerPosition - new Vector3(0f, 1f, 0f), 10f, 0f, ForceMode.Force);
        var box = prop.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        var renderer = prop.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.isStatic = false;
    }
}
