using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>The car's ground contact: touching the island's ground starts the run, leaving it ends the run.</summary>
public class CarFloorColision : Behaviour
{
    private CarParentScript? car;

    public override void Awake() => car = GetComponentInParent<CarParentScript>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Floor)) (car ??= GetComponentInParent<CarParentScript>())?.GameStart();
    }

    public override void OnTriggerExit(Collider other)
    {
        car ??= GetComponentInParent<CarParentScript>();
        if (car == null || !other.CompareTag(Tags.Floor) || !car.isGameStart) return;
        car.EndByFall();
    }
}
