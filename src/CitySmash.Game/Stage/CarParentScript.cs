using System.Collections;
using System.Numerics;
using CitySmash.Game.Cameras;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Stage;

/// <summary>
/// The player's car. It drives forward by itself once it has landed; the player only steers. The
/// car keeps its momentum in 360 buckets, one per degree of heading; each frame the other headings
/// drain partly into the current one, less the faster the car goes, so a fast car drifts.
/// </summary>
/// <remarks>Also the base of the police car, which reuses the motion model.</remarks>
public partial class CarParentScript : Behaviour
{
    public float accel;
    public float driftValueMax;
    public float driftValueMin;
    private float driftValue;
    public float sumSpeed;
    public float[] speed = Array.Empty<float>();
    public float handling;
    public float startSpeed;
    public bool isGameStart;
    public bool isGameEnd;
    public bool isAccel = true;
    public float startDirectionSpeed = 5f;
    public float startDirectionDriftValue;
    private Vector3 startDirectionVector;
    private Vector3 endDirectionVector;
    public float endDirectionMaxSpeed;
    private float endDirectionSpeed;
    public float destroyProgressGoal = 0.5f;

    /// <summary>How the run ended, or null while it goes on.</summary>
    public EndReason? endReason { get; private set; }

    /// <summary>
    /// Below this height a car whose run has failed is at rest: the results are up long before it
    /// gets there, and a car falling on for minutes is work for nothing (and a climbing readout).
    /// </summary>
    public const float FallenRestHeight = -40f;

    /// <summary>True once a failed car has fallen far below the island and is no longer moved.</summary>
    public bool isAtRest { get; private set; }

    private bool failed => isGameEnd && endReason is not null and not EndReason.Clear;

    /// <summary>Set just before a failure end is called, so the end knows its cause; a bare call is a capture.</summary>
    private EndReason? pendingEndReason;

    // The directions of the 360 headings, made once: the same numbers as a sine and a cosine per bucket per frame.
    private static readonly float[] cosTable = new float[360];
    private static readonly float[] sinTable = new float[360];

    static CarParentScript()
    {
        for (int i = 0; i < 360; i++)
        {
            cosTable[i] = MathF.Cos(i * 0.017453292f); // degrees to radians in single precision
            sinTable[i] = MathF.Sin(i * 0.017453292f);
        }
    }

    private static readonly KeyCode[] levelKeys =
    {
        KeyCode.Alpha0, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6,
        KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9, KeyCode.Q, KeyCode.W, KeyCode.E, KeyCode.R,
    };

    public Vector3 StartDirectionVector => startDirectionVector;
    public Vector3 EndDirectionVector => endDirectionVector;

    public override void Start()
    {
        speed = new float[360];
        speed[HeadingBucket()] = startSpeed;
        driftValue = driftValueMax;
        if (SceneManager.GetActiveScene().name != SceneNames.Stage)
        {
            var body = GetComponent<Rigidbody>();
            if (body != null) body.useGravity = false;
            return;
        }
        StartDirection();
        StartVirtual();
    }

    /// <summary>The bucket of the current heading: the yaw rounded to a whole degree, 360 folded into 359.</summary>
    protected int HeadingBucket() => Math.Clamp(Mathf.RoundToInt(transform.eulerAngles.Y), 0, 359);

    public virtual void LeftHandling(float clamp) => Steer(-handling * Mathf.Clamp01(clamp));

    public virtual void RightHandling(float clamp) => Steer(handling * Mathf.Clamp01(clamp));

    private void Steer(float degrees)
    {
        if (isGameEnd || !isGameStart) return;
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(e.X, e.Y + degrees, e.Z);
    }

    public virtual void AdjustStartDirectionSpeed() => startDirectionVector /= startDirectionDriftValue;

    public virtual void UpdateSpeedIndicator()
    {
        // After a failure the readout keeps the speed the car had: behind the results the car only drops.
        if (failed) return;
        var progress = DestroyProgressSystem.instance;
        if (progress == null) return;
        progress.SetSpeedUI(sumSpeed + startDirectionVector.LengthSquared() + endDirectionVector.LengthSquared());
    }

    public virtual void AdjustHandlingBySpeed() =>
        driftValue = driftValueMax - Mathf.Clamp(sumSpeed / 1.5f, 0f, driftValueMax - driftValueMin);

    public virtual void Accelerate()
    {
        var a = HeadingBucket();
        speed[a] += accel;
        sumSpeed = Drain(speed, a, driftValue);
    }

    /// <summary>
    /// One frame of grip: bucket by bucket in heading order, each keeps 1/<paramref name="keep"/> of
    /// what it holds and gives the rest to the current heading <paramref name="a"/>, which, when its
    /// own turn comes, holds what it had plus what the buckets before it gave. Returns the sum of the
    /// buckets as they are counted along the way.
    /// </summary>
    /// <remarks>
    /// Every result is bit for bit what one pass bucket by bucket gives (seeded runs and replays depend
    /// on it): the divisions and the gifts of the other buckets do not depend on one another, so they are
    /// made side by side, and only the two running sums go one bucket at a time, in the same order.
    /// </remarks>
    internal static float Drain(Span<float> speed, int a, float keep)
    {
        var n = speed.Length;
        var held = speed[a];
        Span<float> given = stackalloc float[n];
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var k = new Vector<float>(keep);
            for (; i <= n - Vector<float>.Count; i += Vector<float>.Count)
            {
                var b = new Vector<float>(speed[i..]);
                var c = b / k;
                (b - c).CopyTo(given[i..]);
                c.CopyTo(speed[i..]);
            }
        }
        for (; i < n; i++)
        {
            var b = speed[i];
            var c = b / keep;
            given[i] = b - c;
            speed[i] = c;
        }
        var sum = 0f;
        for (int j = 0; j < a; j++)
        {
            held += given[j];
            sum += speed[j];
        }
        var own = held / keep;
        held = own + (held - own);
        sum += held;
        for (int j = a + 1; j < n; j++)
        {
            held += given[j];
            sum += speed[j];
        }
        speed[a] = held;
        return sum;
    }

    public virtual void AdjustPosition() => transform.position += MomentumStep() + startDirectionVector;

    /// <summary>The move the buckets make in one frame.</summary>
    /// <remarks>
    /// The products are made side by side and summed one bucket at a time in heading order, as one
    /// pass bucket by bucket would: an empty bucket adds nothing (the sums start at +0 and never turn
    /// into −0), so the result is the same bit for bit.
    /// </remarks>
    public Vector3 MomentumStep()
    {
        var s = speed.AsSpan(0, 360);
        Span<float> along = stackalloc float[360];
        Span<float> across = stackalloc float[360];
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= 360 - Vector<float>.Count; i += Vector<float>.Count)
            {
                var v = new Vector<float>(s[i..]);
                (v * new Vector<float>(cosTable.AsSpan(i))).CopyTo(along[i..]);
                (v * new Vector<float>(sinTable.AsSpan(i))).CopyTo(across[i..]);
            }
        }
        for (; i < 360; i++)
        {
            along[i] = s[i] * cosTable[i];
            across[i] = s[i] * sinTable[i];
        }
        float x = 0f, z = 0f;
        for (int j = 0; j < 360; j++)
        {
            x += along[j];
            z -= across[j];
        }
        return new Vector3(x, 0f, z);
    }

    public virtual void StartVirtual()
    {
        Platform.Camera.main?.GetComponent<CameraManager>()?.SetTarget(gameObject);
        GameObject.Find("CarTrail")?.GetComponent<FollowingTrailScript>()?.SetTarget(gameObject);
        GameObject.Find("TouchSystem")?.GetComponent<TouchControlScript>()?.SetTarget(gameObject);
        var progress = DestroyProgressSystem.instance;
        if (progress != null)
        {
            progress.clearEvent = GameClear;
            progress.failEvent = GameEndTimeOut;
            progress.InitStarBars(destroyProgressGoal);
        }
        PoliceManager.instance?.InitTarget(gameObject);
    }

    public virtual void GameStart()
    {
        isGameStart = true;
        // The wheels bite as they touch down: what is left of the start throw would otherwise slide the
        // car on across the ground for two seconds, on top of what the buckets move it.
        var body = GetComponent<Rigidbody>();
        if (body != null) body.velocity = new Vector3(0f, body.velocity.Y, 0f);
        DestroyProgressSystem.instance?.StartTimeCoroutine();
    }

    public virtual void StartDirection()
    {
        startDirectionVector = transform.right * startDirectionSpeed;
        GetComponent<Rigidbody>()?.AddForce(transform.right * 1050f, ForceMode.Force);
    }

    public virtual void CheckIsGameOver()
    {
        var e = transform.eulerAngles;
        if (GetProperAngle(e.X) > 50f || GetProperAngle(e.Z) > 30f)
        {
            pendingEndReason = EndReason.Tilt;
            GameEnd();
        }
    }

    public virtual void EndDirectionMovements() => transform.position += endDirectionVector;

    public override void Update()
    {
        if (SceneManager.GetActiveScene().name == SceneNames.Stage) UpdateVirtual();
        if (!Application.isEditor) return;
        for (int i = 0; i < levelKeys.Length; i++)
        {
            if (!Input.GetKeyDown(levelKeys[i])) continue;
            SaveManager.PlayerData.gameLevel = 3 * i + 1;
            StartCoroutine(GameEndDirection());
        }
    }

    public virtual void UpdateVirtual()
    {
        if (isAtRest) return;
        if (failed && transform.position.Y < FallenRestHeight)
        {
            Rest();
            return;
        }
        if (isGameStart) AdjustStartDirectionSpeed();
        if (isAccel && isGameStart)
        {
            Accelerate();
            AdjustPosition();
            AdjustHandlingBySpeed();
            CheckIsGameOver();
            UpdateSpeedIndicator();
        }
        if (isGameEnd)
        {
            EndDirectionMovements();
            UpdateSpeedIndicator();
        }
    }

    /// <summary>The stage's stars go to the run, with the star chime.</summary>
    private static void EarnStars(DestroyProgressSystem progress)
    {
        SaveManager.PlayerData.earnStars += progress.GetStarCount();
        UI.FrontEndSounds.EarnStar();
    }

    private void Rest()
    {
        isAtRest = true;
        isAccel = false;
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        body.isKinematic = true;
    }

    public virtual int GetProgress()
    {
        var left = DestroyProgressSystem.instance?.GetLeftTime() ?? 0;
        if (left <= 0) return -1;
        if (left < 10) return 0;
        if (left < 20) return 1;
        return 2;
    }

    public virtual void GameEndTimeOut()
    {
        if (isGameEnd) return;
        GetComponent<Rigidbody>()?.AddExplosionForce(1000f, transform.position - new Vector3(0f, 1f, 0f), 10f, 0f, ForceMode.Force);
        pendingEndReason = EndReason.Timeout;
        GameEnd();
    }

    /// <summary>A failure end: the countdown stops and the stage's stars are added to the run.</summary>
    public virtual void GameEnd()
    {
        var reason = pendingEndReason ?? EndReason.Capture;
        pendingEndReason = null;
        if (isGameEnd) return;
        isGameEnd = true;
        endReason = reason;
        var progress = DestroyProgressSystem.instance;
        progress?.StopTimeCoroutine();
        endDirectionVector = Vector3.Zero;
        if (progress != null) EarnStars(progress);
        StartCoroutine(GameEndFailDirection());
        EndAllPolice();
    }

    /// <summary>The clear end: the countdown stops, the stars are added and the run moves on to the next stage.</summary>
    public virtual void GameClear()
    {
        if (isGameEnd) return;
        isGameEnd = true;
        endReason = EndReason.Clear;
        var progress = DestroyProgressSystem.instance;
        progress?.StopTimeCoroutine();
        endDirectionVector = Vector3.Zero;
        if (progress != null) EarnStars(progress);
        SaveManager.PlayerData.gameLevel += 1;
        StartCoroutine(GameEndDirection());
        EndAllPolice();
    }

    /// <summary>Lets the ground contact say that the car has left the island before it ends the run.</summary>
    internal void EndByFall()
    {
        pendingEndReason = EndReason.Fall;
        GameEnd();
    }

    /// <summary>The clear flight: the car levels out, noses up over 75 frames and climbs away.</summary>
    public IEnumerator GameEndDirection()
    {
        FrontEndSounds.Rocket();
        var body = GetComponent<Rigidbody>();
        if (body != null) body.useGravity = false;
        Platform.Camera.main?.GetComponent<CameraManager>()?.GameEnd();
        var yaw = transform.eulerAngles.Y;
        transform.eulerAngles = new Vector3(0f, yaw, 0f);
        endDirectionSpeed = sumSpeed;
        endDirectionVector = transform.right * endDirectionSpeed;
        StartCoroutine(GameEndDirectionAdjustSpeed());
        for (int i = 0; i < 75; i++)
        {
            transform.eulerAngles = new Vector3(0f, transform.eulerAngles.Y, i);
            var n = transform.right;
            var e = endDirectionSpeed;
            endDirectionVector = new Vector3(n.X * e, MathF.Tan(i * 0.017453292f) * e, n.Z * e);
            yield return null;
        }
        yield return new WaitForSecondsRealtime(0.5f);
        NextStage();
    }

    private IEnumerator GameEndDirectionAdjustSpeed()
    {
        var t = endDirectionSpeed;
        for (int i = 0; i < 60; i++)
        {
            if (t < endDirectionMaxSpeed) endDirectionSpeed = t + (endDirectionMaxSpeed - t) / 59f * i;
            yield return null;
        }
    }

    public float GetDriftValue() => driftValue;

    /// <summary>Folds an Euler angle into [0, 180]: how far the car leans either way.</summary>
    public float GetProperAngle(float angle)
    {
        while (angle > 180f) angle -= 360f;
        return MathF.Abs(angle);
    }

    /// <summary>Sets the grip directly (tests of the motion model).</summary>
    internal void SetDriftValue(float value) => driftValue = value;
}
