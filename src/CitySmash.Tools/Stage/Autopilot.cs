using System.Numerics;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Tags = CitySmash.Game.Tags;

namespace CitySmash.Tools;

/// <summary>
/// Plays the stage like a decent player, through the same two steering controls a player holds:
/// it picks a standing building ahead, steers for it, turns away from a police car close ahead, and
/// turns back toward the middle when the car's path would leave the island.
/// </summary>
[ExecutionOrder(-10)]
public class Autopilot : Behaviour
{
    /// <summary>How many frames ahead the car's path is checked against the island's edge.</summary>
    public float lookAhead = 45f;
    /// <summary>World units kept between the predicted path and the edge.</summary>
    public float edgeMargin = 4f;
    /// <summary>Heading error in degrees that is let go without steering.</summary>
    public float deadZone = 5f;
    /// <summary>A police car on the ground nearer than this, and ahead of the nose, is steered away from.</summary>
    public float policeWatch = 12f;
    /// <summary>Heading error in degrees beyond which a turn already begun is carried through, whichever side the goal is on.</summary>
    public float uTurn = 150f;
    /// <summary>How far either side of the nose, in degrees, a police car counts as ahead.</summary>
    public float policeCone = 75f;

    private CarParentScript? car;
    private GameObject? floor;
    private GameObject[] buildings = Array.Empty<GameObject>();
    private BoxCollider?[] colliders = Array.Empty<BoxCollider?>();
    private int target = -1;
    private int held;

    /// <summary>−1 left, 1 right, 0 none: what the autopilot holds this frame.</summary>
    public int holding => held;

    public override void Update()
    {
        if (car == null || car.destroyed)
        {
            car = GameObject.FindWithTag(Tags.Player)?.GetComponent<CarParentScript>();
            floor = GameObject.FindWithTag(Tags.Floor);
            buildings = GameObject.FindGameObjectsWithTag(Tags.Building);
            colliders = buildings.Select(b => b.GetComponent<BoxCollider>()).ToArray();
            if (car == null) return;
        }
        if (!car.isGameStart || car.isGameEnd)
        {
            Hold(0);
            return;
        }
        Hold(Decide());
    }

    private int Decide()
    {
        var t = car!.transform;
        var p = t.position;
        var yaw = t.eulerAngles.Y;
        var v = car.MomentumStep() + car.StartDirectionVector;
        var half = floor != null ? floor.transform.localScale.X * 5f : 25f;

        var ahead = p + v * lookAhead;
        var limit = half - edgeMargin;
        if (MathF.Abs(p.X) > limit || MathF.Abs(p.Z) > limit) return SteerToward(yaw, p, Vector3.Zero);
        // A police car close ahead matters more than an edge that is still some way off.
        var dodge = DodgePolice(p, yaw);
        if (dodge != 0) return dodge;
        if (MathF.Abs(ahead.X) > limit || MathF.Abs(ahead.Z) > limit) return SteerToward(yaw, p, Vector3.Zero);

        if (target < 0 || !Standing(target)) target = PickTarget(p, yaw);
        if (target < 0) return SteerToward(yaw, p, Vector3.Zero);
        return SteerToward(yaw, p, buildings[target].transform.position);
    }

    /// <summary>Turns away from the nearest police car that is close and ahead: right when it is on the left, left when on the right.</summary>
    private int DodgePolice(Vector3 p, float yaw)
    {
        var nearest = policeWatch;
        var side = 0;
        foreach (var police in GameObject.FindGameObjectsWithTag(Tags.Police))
        {
            if (police.GetComponent<CarParentScript>() is not { isGameStart: true }) continue;
            var d = police.transform.position - p;
            var dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (dist >= nearest) continue;
            var bearing = Mathf.DeltaAngle(yaw, HeadingTo(d));
            if (MathF.Abs(bearing) > policeCone) continue;
            nearest = dist;
            side = bearing > 0f ? -1 : 1;
        }
        return side;
    }

    private bool Standing(int i) => !buildings[i].destroyed && colliders[i] != null && colliders[i]!.enabled;

    /// <summary>The standing building that is cheapest to reach: near, and not far off the nose.</summary>
    private int PickTarget(Vector3 p, float yaw)
    {
        var best = -1;
        var bestCost = float.MaxValue;
        for (int i = 0; i < buildings.Length; i++)
        {
            if (!Standing(i)) continue;
            var d = buildings[i].transform.position - p;
            var dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            var turn = MathF.Abs(Mathf.DeltaAngle(yaw, HeadingTo(d)));
            var cost = dist + turn * 0.12f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The heading that travels along a direction: heading θ moves along (cos θ, 0, −sin θ).</summary>
    public static float HeadingTo(Vector3 d) => Mathf.NormalizeAngle(MathF.Atan2(-d.Z, d.X) * Mathf.Rad2Deg);

    private int SteerToward(float yaw, Vector3 p, Vector3 goal)
    {
        var diff = Mathf.DeltaAngle(yaw, HeadingTo(goal - p));
        // A goal nearly behind flips side with every small turn; keep turning the way already held, or
        // the car shakes on the spot and drives straight on.
        if (MathF.Abs(diff) > uTurn && held != 0) return held;
        if (diff > deadZone) return 1;   // raising the yaw turns right
        if (diff < -deadZone) return -1;
        return 0;
    }

    /// <summary>Holds the key bound to the left or the right screen-half control, as a player at a keyboard would.</summary>
    private void Hold(int side)
    {
        if (side == held) return;
        var input = Runtime.Current.input;
        input.SetKey(LeftKey, side == -1);
        input.SetKey(RightKey, side == 1);
        held = side;
    }

    /// <summary>Adds an autopilot to the scene being built: the driver tools hand the stage scene.</summary>
    public static void Add() => new GameObject("Autopilot").AddComponent<Autopilot>();

    /// <summary>The player's steering keys (A and D unless the player chose others).</summary>
    public static KeyCode LeftKey => CitySmash.Game.Preferences.UserPreferences.current.steerLeftKey;
    public static KeyCode RightKey => CitySmash.Game.Preferences.UserPreferences.current.steerRightKey;
}
