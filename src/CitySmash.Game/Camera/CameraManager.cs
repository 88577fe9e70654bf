using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.Cameras;

/// <summary>
/// The chase camera: it trails the car from behind and above, closing a share of the gap each
/// frame, and leans its aim toward the side the player steers to. After a clear it climbs with
/// the car into its flight.
/// </summary>
/// <remarks>Runs after the cars, so it follows the pose of this frame.</remarks>
[ExecutionOrder(50)]
public class CameraManager : Behaviour
{
    public GameObject? targetCar;
    public float xzDistance;
    public float yDistance;
    public float trackSpeed;
    public float weightSensivity;
    public float maxWeight;
    private float weight;
    private float realWeight;
    private bool isGameEndDirection;

    public float lean => realWeight;
    public bool isEndMode => isGameEndDirection;

    public void SetTarget(GameObject target)
    {
        targetCar = target;
        transform.position = Wanted(false);
        transform.LookAt(AimPoint(), Vector3.UnitY);
    }

    public void SetWeight(float sign) => weight = MathF.Abs(maxWeight) * sign;

    public void GameEnd() => isGameEndDirection = true;

    public override void Update()
    {
        realWeight += (weight - realWeight) / weightSensivity;
        if (targetCar == null || targetCar.destroyed) return;
        transform.position += (Wanted(isGameEndDirection) - transform.position) / trackSpeed;
        transform.LookAt(AimPoint(), Vector3.UnitY);
    }

    /// <summary>Two units ahead of the car, shifted to its side by the lean.</summary>
    public Vector3 AimPoint()
    {
        var t = targetCar!.transform;
        return t.position + 2f * t.right + realWeight * t.forward;
    }

    private Vector3 Wanted(bool endMode)
    {
        var t = targetCar!.transform;
        var p = t.position;
        var n = t.right;
        var y = endMode ? p.Y + 10f * n.Y : p.Y + yDistance;
        return new Vector3(p.X - n.X * xzDistance, y, p.Z - n.Z * xzDistance);
    }
}
