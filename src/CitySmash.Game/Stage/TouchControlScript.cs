using CitySmash.Game.Cameras;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>
/// Turns the two screen-half controls into steering: the side pressed last wins, and letting go of
/// it falls back to the other side if that is still held. The camera leans with the steering.
/// </summary>
public class TouchControlScript : Behaviour
{
    private bool isLeftTouched;
    private bool isRightTouched;
    private short lastCheck;
    public GameObject? targetCar;
    private CarParentScript? car;
    private CameraManager? cameraManager;

    /// <summary>The steering command: −1 left, 1 right, 0 none.</summary>
    public int steering => lastCheck;

    /// <summary>
    /// Set by tools before a stage runs: handed the steering command each time the stage reads it
    /// (once a frame), it returns the command the car is steered by. A recorder keeps what it is
    /// handed; a replay returns its recorded commands instead.
    /// </summary>
    public static Func<int, int>? steeringTap
    {
        get => tap.Value;
        set => tap.Value = value;
    }

    private static readonly RuntimeLocal<Func<int, int>?> tap = new();

    public void SetTarget(GameObject target)
    {
        targetCar = target;
        car = target.GetComponent<CarParentScript>();
    }

    public void OnLeftTouched()
    {
        lastCheck = -1;
        isLeftTouched = true;
    }

    public void OnLeftReleased()
    {
        isLeftTouched = false;
        lastCheck = (short)(isRightTouched ? 1 : 0);
    }

    public void OnRightTouched()
    {
        lastCheck = 1;
        isRightTouched = true;
    }

    public void OnRightReleased()
    {
        isRightTouched = false;
        lastCheck = (short)(isLeftTouched ? -1 : 0);
    }

    public override void Update()
    {
        if (cameraManager == null || cameraManager.destroyed) cameraManager = Platform.Camera.main?.GetComponent<CameraManager>();
        if (Application.isEditor && car != null)
        {
            if (Input.GetKey(KeyCode.LeftArrow))
            {
                cameraManager?.SetWeight(1f);
                car.LeftHandling(1f);
            }
            else if (Input.GetKey(KeyCode.RightArrow))
            {
                cameraManager?.SetWeight(-1f);
                car.RightHandling(1f);
            }
        }
        var side = (int)lastCheck;
        var t = steeringTap;
        if (t != null) side = t(side);
        if (side == 0)
        {
            cameraManager?.SetWeight(0f);
            return;
        }
        if (car == null) return;
        if (side < 0)
        {
            cameraManager?.SetWeight(1f);
            car.LeftHandling(1f);
        }
        else
        {
            cameraManager?.SetWeight(-1f);
            car.RightHandling(1f);
        }
    }
}
