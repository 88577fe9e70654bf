using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Pursuit;

/// <summary>
/// The police car's contact trigger: it smashes the buildings and props it drives into (buildings
/// count toward the player's progress, with no explosion) and catches the player's car, blowing it
/// away and ending the run.
/// </summary>
public class PoliceCollision : Behaviour
{
    private PoliceCar? car;

    public override void Awake() => car = GetComponentInParent<PoliceCar>();

    public override void OnTriggerEnter(Collider other)
    {
        // Switched off by another car's hit in this physics step: smashed (or caught) once only.
        if (!other.enabled) return;
        car ??= GetComponentInParent<PoliceCar>();
        var sum = car?.sumSpeed ?? 0f;
        var hit = other.gameObject;
        if (hit.CompareTag(Tags.Building))
        {
            CarBuildingColisionScript.Blow(hit, sum, transform.position);
            DestroyProgressSystem.instance?.AddDestroyPropCount();
        }
        if (hit.CompareTag(Tags.Environment)) CarBuildingColisionScript.Blow(hit, sum, transform.position);
        if (hit.CompareTag(Tags.Player)) Capture(hit, sum);
    }

    private void Capture(GameObject player, float sum)
    {
        var body = player.GetComponent<Rigidbody>();
        body?.AddExplosionForce(CarBuildingColisionScript.ImpactForce(sum), transform.position - new System.Numerics.Vector3(0f, 1f, 0f), 10f, 0f, ForceMode.Force);
        var box = player.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        player.GetComponent<CarParentScript>()?.GameEnd();
    }
}
