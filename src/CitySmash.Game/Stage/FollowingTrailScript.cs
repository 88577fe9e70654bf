using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>Keeps the trail just behind and above the player's car, after everything else has moved.</summary>
public class FollowingTrailScript : Behaviour
{
    public GameObject? targetCar;

    public void SetTarget(GameObject target) => targetCar = target;

    public override void LateUpdate()
    {
        if (targetCar == null || targetCar.destroyed) return;
        var t = targetCar.transform;
        transform.position = t.position - t.right + new Vector3(0f, 0.2f, 0f);
    }
}
