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
        if (lastCheck == 0)
        {
            cameraManager?.SetWeight(0f);
            return;
        }
        if (car == null) return;
        if (lastCheck == -1)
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
