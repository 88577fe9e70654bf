using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using Random = CitySmash.Platform.Random;

namespace CitySmash.Game.Tests.Pursuit;

/// <summary>
/// The real stage scene at a given level, with the dispatcher's own arrivals held back (or sped
/// up) and police cars sent by hand; the player's car can be stopped where it landed.
/// </summary>
internal sealed class PursuitStage : IDisposable
{
    private readonly TestWorld world = new();
    public HeadlessHost host => world.host;
    public readonly PoliceManager dispatcher;
    public readonly CarParentScript player;
    public readonly List<PoliceCar> arrivals = new();

    public PursuitStage(int level, int seed = 3, float? requestTerm = null, int car = 0)
    {
        SaveManager.PlayerData.gameLevel = level;
        SaveManager.PlayerData.myCar = car;
        SaveManager.PlayerData.earnStars = 0;
        Random.InitState(seed);
        host.LoadScene(SceneNames.Stage);
        dispatcher = GameObject.Find("PoliceManager")!.GetComponent<PoliceManager>()!;
        dispatcher.requestTerm = requestTerm ?? float.MaxValue;
        dispatcher.requested += made => arrivals.Add(made.GetComponent<PoliceCar>()!);
        host.RunFrame();
        player = GameObject.FindWithTag(Tags.Player)!.GetComponent<CarParentScript>()!;
    }

    /// <summary>Lets the player's car land, then stops it there so police can be placed around it.</summary>
    public void StopPlayerOnTheGround()
    {
        host.RunUntil(() => player.isGameStart, 300);
        Assert.True(player.isGameStart);
        player.isAccel = false;
        host.RunFrames(30);
    }

    public PoliceCar Send(int template = 0)
    {
        dispatcher.RequestPolice(template);
        return arrivals[^1];
    }

    /// <summary>A police car set down on the ground at a place, already driving and with its target taken.</summary>
    public PoliceCar Active(Vector3 at, int template = 0, float heading = 0f)
    {
        var police = Send(template);
        host.RunFrame(); // starts: indicator, lights
        Place(police, at, heading);
        police.GameStart();
        // Held still while the start push dies away, so the car does not leap from where it was put.
        police.isAccel = false;
        host.RunFrames(20);
        police.isAccel = true;
        Place(police, at, heading);
        host.RunFrame(); // first active frame: takes the target
        Assert.NotNull(police.targetCar);
        return police;
    }

    public static void Place(PoliceCar police, Vector3 at, float heading = 0f)
    {
        police.transform.position = at;
        police.transform.eulerAngles = new Vector3(0f, heading, 0f);
        var body = police.GetComponent<Rigidbody>()!;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    public Vector3 Ground(Vector3 offset)
    {
        var p = player.transform.position;
        return new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z + offset.Z);
    }

    public void Dispose() => world.Dispose();
}
