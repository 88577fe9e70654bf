using System.Collections;
using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Pursuit;

/// <summary>
/// A police car: it drives with the same 360-bucket momentum as the player's car, steers at the
/// player every frame (from stage 21 on now and then at a decoy point), shows itself on the screen
/// through a siren indicator and flashes its two lights. Leaving the island or tipping over never
/// ends the run; a car that falls out of the city is replaced at the spawn point.
/// </summary>
public class PoliceCar : CarParentScript
{
    public GameObject? targetCar;
    public Vector3 targetPosition;
    public int myIndex;
    public GameObject? mySirenObject;
    public Transform? sirenCanvas;
    public Vector2 canvasSize;
    public GameObject?[] halos = new GameObject?[2];
    private float sirenScale = 1f;
    private float distance;

    /// <summary>The height below which a police car counts as fallen out of the city.</summary>
    public const float FallOutHeight = -1f;

    /// <summary>The indicator's margin from the canvas edge at scale 1, in canvas units.</summary>
    public const float EdgeMargin = 100f;

    /// <summary>The overlay the indicators sit on, and the pool name of an indicator.</summary>
    public const string SirenCanvasName = "SirenCanvas";
    public const string SirenPoolName = "SirenObject";

    private Platform.Camera? viewCamera;
    private RectTransform? sirenCanvasRect;
    private Coroutine? wander;

    public float SirenScale => sirenScale;
    public float Distance => distance;
    public bool isWandering => wander != null;

    public override void StartVirtual()
    {
        // Deliberately not the player's wiring: no camera, trail, steering input or progress events.
        mySirenObject = null;
        StartCoroutine(SirenLights.HaloControl(halos));
        var canvas = GameObject.Find(SirenCanvasName);
        if (canvas != null)
        {
            sirenCanvas = canvas.transform;
            sirenCanvasRect = canvas.GetComponent<RectTransform>();
            if (sirenCanvasRect != null) canvasSize = sirenCanvasRect.rect.size;
        }
        CreateSiren();
    }

    public override void GameStart() => isGameStart = true;

    /// <summary>Leaving the ground does not end anything for a police car: it drives on.</summary>
    public override void GameEnd() { }

    /// <summary>The run is over: the car lets its indicator fade and leaves the stage.</summary>
    public override void GameEndPolice()
    {
        FreeSiren();
        Destroy(gameObject);
    }

    public override void Update()
    {
        base.Update();
        if (isGameEnd || transform.position.Y >= FallOutHeight) return;
        // Fallen out of the city: a car of the same template takes its place at once, so the
        // number of police in play stays the same, as long as the player's car is still running
        // (behind the end screen replacements would only fall off the island again, without end).
        if (PoliceManager.instance is { runEnded: false } dispatcher) dispatcher.RequestPolice(myIndex);
        FreeSiren();
        isGameEnd = true;
        Destroy(gameObject);
    }

    public override void UpdateVirtual()
    {
        if (isGameStart) AdjustStartDirectionSpeed();
        if (isAccel && isGameStart)
        {
            Accelerate();
            AdjustPosition();
            AdjustHandlingBySpeed();
            AIMovements();
            CheckIsGameOver();
        }
        UpdateSiren();
    }

    /// <summary>Steers one frame toward the aim point; the first active frame only takes the target.</summary>
    public void AIMovements()
    {
        if (targetCar == null)
        {
            targetCar = PoliceManager.instance?.GetTarget();
            // The landing bounce scatters the momentum; the car sets off along its nose again.
            var heading = Math.Clamp((int)transform.eulerAngles.Y, 0, 359);
            speed[heading] = startSpeed;
            targetPosition = Vector3.Zero;
            AdjustLevel();
            return;
        }
        var aim = targetPosition == Vector3.Zero ? targetCar.transform.position : targetPosition;
        var h = CalculateAngle(transform.position, aim);
        var e = transform.eulerAngles.Y;
        if (TurnsLeft(h, e)) LeftHandling(1f);
        else RightHandling(1f);
    }

    /// <summary>
    /// Whether a car heading <paramref name="e"/> that wants heading <paramref name="h"/> turns left:
    /// when its heading lies strictly within the half-turn after the wanted one. Equal headings turn
    /// right, and there is no dead zone, so a chasing car weaves around its aim.
    /// </summary>
    public static bool TurnsLeft(float h, float e)
    {
        var l = h > 180f ? -180f : 180f;
        if (h + l < 180f) return e > h || e < h - 180f;
        return h < e && e < h + 180f;
    }

    /// <summary>The heading (yaw in [0, 360)) of the shortest turn from the nose axis onto the direction from one point to another.</summary>
    public static float CalculateAngle(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // A level direction needs no rotation to be built: its yaw is the heading that travels along it.
        if (d.Y == 0f) return Mathf.NormalizeAngle(MathF.Atan2(-d.Z, d.X) * Mathf.Rad2Deg);
        return Rotations.ToEuler(Rotations.FromToRotation(Vector3.UnitX, d)).Y;
    }

    /// <summary>From stage 21 on, police cars now and then drive at a decoy point instead of the player.</summary>
    public void AdjustLevel()
    {
        if (SaveManager.PlayerData.gameLevel - 1 >= 20) wander = StartCoroutine(TargetWander());
    }

    private IEnumerator TargetWander()
    {
        var floor = GameObject.FindWithTag(Tags.Floor);
        var size = floor != null ? floor.transform.localScale.X * 5f : 0f;
        while (true)
        {
            targetPosition = Vector3.Zero;
            yield return new WaitForSecondsRealtime(Random.Range(5f, 7f));
            // A fast car gets a decoy nearer the middle of the island.
            var c = MathF.Max(0f, size - 4f * sumSpeed);
            targetPosition = new Vector3(Random.Range(-c, c), 0f, Random.Range(-c, c));
            yield return new WaitForSecondsRealtime(Random.Range(2f, 3f));
        }
    }

    /// <summary>
    /// The tilt check of a police car, in a slot of its own: it never ends the run. A car on its
    /// side or nose loses its body collider, drops through the ground and is replaced.
    /// </summary>
    public new virtual void CheckIsGameOver()
    {
        var e = transform.eulerAngles;
        if (GetProperAngle(e.X) > 50f || GetProperAngle(e.Z) > 30f)
        {
            var box = GetComponent<BoxCollider>();
            if (box != null) box.enabled = false;
        }
    }

    /// <summary>Takes an indicator from the pool and puts it on the siren canvas, invisible until it is first placed.</summary>
    public void CreateSiren()
    {
        mySirenObject = ObjectPooler.instance?.Instantiate(SirenPoolName);
        if (mySirenObject == null) return;
        if (sirenCanvas != null) mySirenObject.transform.SetParent(sirenCanvas, true);
        mySirenObject.transform.localScale = Vector3.Zero;
        // The fade of its last use left it see-through.
        mySirenObject.GetComponent<DestroySirenObject>()?.Show();
    }

    /// <summary>Places the indicator over the car, or at the screen edge nearest it, larger as the car comes closer.</summary>
    public void UpdateSiren()
    {
        if (targetCar == null || mySirenObject == null) return;
        distance = Vector3.Distance(transform.position, targetCar.transform.position);
        var s = SirenScaleAt(distance);
        sirenScale = s;
        var t = mySirenObject.transform;
        t.localScale = new Vector3(s, s, 0f);
        if (viewCamera == null || viewCamera.destroyed) viewCamera = Platform.Camera.main;
        if (viewCamera == null) return;
        // The window may have been resized or gone fullscreen since the car started.
        if (sirenCanvasRect != null && !sirenCanvasRect.destroyed) canvasSize = sirenCanvasRect.rect.size;
        var p = viewCamera.WorldToScreenPoint(transform.position);
        t.localPosition = SirenPlace(p, s, canvasSize);
    }

    /// <summary>The indicator's scale at a distance from the player's car: 1 up close, 0.7 from 7 units on.</summary>
    public static float SirenScaleAt(float distance) => Mathf.Clamp((10f - distance) / 15f + 0.5f, 0.7f, 1f);

    /// <summary>
    /// The indicator's place on a canvas of size (W, H) for a screen point, kept 100·s inside the
    /// edges. A car behind the camera (z &lt; 0) is never on the screen: its indicator goes to the
    /// edge on the side the car is on, along the line from the screen's centre toward it, and to
    /// the middle of the bottom edge when the car is straight behind.
    /// </summary>
    public static Vector3 SirenPlace(Vector3 screen, float s, Vector2 canvas)
    {
        var m = EdgeMargin * s;
        if (screen.Z < 0f) return BehindPlace(screen, m, canvas);
        var x = Mathf.Clamp(screen.X, m, canvas.X - m);
        var y = Mathf.Clamp(screen.Y, m, canvas.Y - m);
        return new Vector3(x - canvas.X / 2f, y - canvas.Y / 2f, screen.Z);
    }

    private static Vector3 BehindPlace(Vector3 screen, float m, Vector2 canvas)
    {
        // The projection divides by a negative depth, which mirrors the point through the centre.
        var dx = canvas.X / 2f - screen.X;
        var dy = canvas.Y / 2f - screen.Y;
        if (!(MathF.Abs(dx) + MathF.Abs(dy) > 0f)) (dx, dy) = (0f, -1f);
        var halfW = MathF.Max(canvas.X / 2f - m, 0f);
        var halfH = MathF.Max(canvas.Y / 2f - m, 0f);
        var toSide = dx != 0f ? halfW / MathF.Abs(dx) : float.PositiveInfinity;
        var toEnd = dy != 0f ? halfH / MathF.Abs(dy) : float.PositiveInfinity;
        var k = MathF.Min(toSide, toEnd);
        return new Vector3(dx * k, dy * k, screen.Z);
    }

    /// <summary>Lets the indicator fade out and forgets it; a second call does nothing.</summary>
    public void FreeSiren()
    {
        if (mySirenObject == null) return;
        mySirenObject.GetComponent<DestroySirenObject>()?.DestroyObject();
        mySirenObject = null;
    }
}
