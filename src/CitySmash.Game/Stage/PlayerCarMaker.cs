using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>Creates the player's equipped garage car at its template's start pose when the stage starts.</summary>
/// <remarks>Starts after the city generator, so the car drops onto a finished island.</remarks>
[ExecutionOrder(10)]
public class PlayerCarMaker : Behaviour
{
    public GameObject[] cars = Array.Empty<GameObject>();

    /// <summary>The car made for this stage.</summary>
    public GameObject? car { get; private set; }

    public override void Start()
    {
        if (cars.Length == 0) return;
        // A damaged save must not cost the player the stage: an unknown car number drives the starter car.
        car = Instantiate(cars[SaveManager.EquippedCar(cars.Length)]);
    }
}
