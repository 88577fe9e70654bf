/*
 * Follows police cars through their life in a simulated stage: the drop from the spawn point, the
 * first active frame, the chase, the decoys of later stages, the fall off the island with its
 * replacement, and the contact that catches the player. PursuitStage builds the stage; its Send
 * drops in a car that is still falling, and Active gives one that already chases from a chosen
 * place. The player's car is stopped first wherever positions matter. Time passes in host frames,
 * 60 to a second, and some tests call the trigger handlers directly where others let the physics
 * make the contact.
 */
using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Pursuit;

public class PoliceCarTests
{
    [Fact]
    public void AFallingPoliceCarNeitherDrivesNorSteersAndItsIndicatorWaitsUnseen()
    {
        using var stage = new PursuitStage(5);
        var police = stage.Send(0);
        // Twenty frames are a third of a second, too short for the car to reach the ground, which
        // is what starts it.
        stage.host.RunFrames(20);
        Assert.False(police.isGameStart);
        Assert.Null(police.targetCar);
        Assert.Equal(0f, police.transform.eulerAngles.Y, 3);
        Assert.Equal(0f, police.sumSpeed);
        var siren = police.mySirenObject!;
        Assert.Same(GameObject.Find(PoliceCar.SirenCanvasName)!.transform, siren.transform.parent);
        // The indicator already hangs on its canvas, and the zero scale is what keeps it out of
        // sight until the car is active.
        Assert.Equal(Vector3.Zero, siren.transform.localScale);
        Assert.Equal(new Vector2(1280f, 720f), police.canvasSize);
    }

    [Fact]
    public void TheFirstActiveFrameTakesTheTargetAndSetsOffAlongTheNose()
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        var police = stage.Send(1);
        stage.host.RunFrame();
        PursuitStage.Place(police, stage.Ground(new Vector3(-12f, 0f, 0f)), heading: 37.8f);
        // The array is indexed by whole degrees of heading. Filling it with one small value makes
        // the slot written at the start stand out: 37.8 must land in slot 37, where rounding would
        // pick 38.
        Array.Fill(police.speed, 0.01f);
        // Called by hand in place of the landing, so the place and heading set above are still
        // exact in the first active frame.
        police.GameStart();
        stage.host.RunFrame();
        Assert.Same(stage.player.gameObject, police.targetCar);
        Assert.Equal(37.8f, police.transform.eulerAngles.Y, 2); // no steering in that frame
        Assert.Equal(police.startSpeed, police.speed[37], 5);    // the heading truncated to a whole degree
        // A target position of zero means that the car goes for the player and not for a decoy;
        // the decoy tests below rely on the same meaning.
        Assert.Equal(Vector3.Zero, police.targetPosition);
        stage.host.RunFrame();
        Assert.NotEqual(37.8f, police.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void AChasingPoliceCarClosesInOnThePlayersCar()
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        var police = stage.Active(stage.Ground(new Vector3(-14f, 0f, 6f)), heading: 200f);
        var start = police.Distance;
        // The car may catch the player on the way, which removes it, so being destroyed counts as
        // closing in. Starting about 15.2 from the middle, a quarter is about 3.8, and stopping
        // below 3 meets the check that follows.
        stage.host.RunUntil(() => police.destroyed || police.Distance < 3f, 900);
        Assert.True(police.destroyed || police.Distance < start / 4f);
    }

    [Fact]
    public void APoliceCarThatLeavesTheGroundDrivesOnAndTheRunGoesOn()
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        var police = stage.Active(stage.Ground(new Vector3(-15f, 0f, 0f)));
        var floor = GameObject.FindWithTag(Tags.Floor)!.GetComponent<BoxCollider>()!;
        // The ground sensor is told directly that it left the floor, without moving the car.
        police.GetComponentInChildren<CarFloorColision>()!.OnTriggerExit(floor);
        stage.host.RunFrame();
        Assert.Null(stage.player.endReason);
        Assert.False(police.isGameEnd);
        Assert.True(police.isGameStart);
    }

    [Fact]
    public void ATippedPoliceCarFallsThroughTheGroundAndASameCarTakesItsPlaceAtTheSpawnPoint()
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        var police = stage.Active(stage.Ground(new Vector3(-15f, 0f, 0f)), template: 2, heading: 180f);
        // Taken now, because the car is destroyed before its old indicator is looked at again.
        var siren = police.mySirenObject!;
        police.transform.eulerAngles = new Vector3(55f, police.transform.eulerAngles.Y, 0f); // rolled past 50 about the nose
        stage.host.RunFrame();
        // With its collider off nothing holds the car up, so it sinks through the ground until it
        // is low enough to be replaced.
        Assert.False(police.GetComponent<BoxCollider>()!.enabled);
        Assert.Null(stage.player.endReason);
        Assert.True(stage.host.RunUntil(() => police.destroyed, 240));
        var replacement = stage.arrivals[^1];
        Assert.NotSame(police, replacement);
        Assert.Equal(2, replacement.myIndex);
        // One request is for the car that fell and one for its replacement.
        Assert.Equal(2, stage.dispatcher.requestedCount);
        Assert.Equal(PoliceManager.SpawnPoint.X, replacement.transform.position.X, 0);
        Assert.Equal(PoliceManager.SpawnPoint.Z, replacement.transform.position.Z, 0);
        // The replacement may already have dropped a little by the time the loop stops, so its
        // height is a range while X and Z are compared to the nearest whole unit.
        Assert.InRange(replacement.transform.position.Y, 17f, PoliceManager.SpawnPoint.Y);
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.Police));
        stage.host.RunFrame();
        Assert.True(siren.GetComponent<DestroySirenObject>()!.alpha < 1f); // the old indicator fades
        Assert.NotSame(siren, replacement.mySirenObject);
    }

    /// <summary>
    /// Both kinds of prop are smashed in the same way, but only a building adds to the player's
    /// progress.
    /// </summary>
    [Theory]
    [InlineData(Tags.Building, 1)]
    [InlineData(Tags.Environment, 0)]
    public void PoliceSmashWhatTheyHitAndTheirBuildingsCountForThePlayer(string tag, int counted)
    {
        using var stage = new PursuitStage(5);
        var police = stage.Send(0);
        stage.host.RunFrame();
        var prop = GameObject.FindGameObjectsWithTag(tag)[0];
        var progress = DestroyProgressSystem.instance!;
        police.GetComponentInChildren<PoliceCollision>()!.OnTriggerEnter(prop.GetComponent<BoxCollider>()!);
        Assert.Equal(counted, progress.destroyedPropCount);
        // A smashed prop loses its collider and gains a body, so it no longer blocks cars and is
        // moved by the physics.
        Assert.False(prop.GetComponent<BoxCollider>()!.enabled);
        Assert.NotNull(prop.GetComponent<Rigidbody>());
        stage.host.RunFrame();
        // A hit by the police leaves no particle effect in the scene.
        Assert.Empty(GameObject.FindObjectsOfType<ParticleEffect>());
    }

    [Fact]
    public void APoliceCarThatTouchesThePlayersCarCatchesItAndKnocksItAway()
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        // This second car stands well away and touches nothing; it shows that a capture removes
        // the whole police force and not just the car that made it.
        var other = stage.Active(stage.Ground(new Vector3(-20f, 0f, 10f)));
        var police = stage.Active(stage.Ground(new Vector3(-6f, 0f, 0f)));
        var body = stage.player.GetComponent<Rigidbody>()!;
        // The throw is judged against this velocity, since the stopped car need not be perfectly
        // still.
        var before = body.velocity;
        police.GetComponentInChildren<PoliceCollision>()!.OnTriggerEnter(stage.player.GetComponent<BoxCollider>()!);
        Assert.Equal(EndReason.Capture, stage.player.endReason);
        Assert.False(stage.player.GetComponent<BoxCollider>()!.enabled);
        // Blown away from a point below the police car's trigger: up and away from the police car.
        Assert.True(body.velocity.X > before.X);
        Assert.True(body.velocity.Y > before.Y);
        Assert.Equal(3, (long)CitySmash.Game.Save.SaveManager.PlayerData.earnStars);
        var rest = stage.player.transform.position.Y;
        // Destroyed objects are gone only once a frame has run, so the check on the police has to
        // wait for it.
        stage.host.RunFrame();
        Assert.True(police.destroyed && other.destroyed);
        stage.host.RunFrames(30);
        Assert.True(stage.player.transform.position.Y < rest - 0.5f); // without its body the car drops through the ground
    }

    [Fact]
    public void TheRealContactCatchesThePlayer()
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        // No handler is called by hand here. Heading 0 points the nose along +X, so from -8 the
        // car faces the player in the middle and has ten seconds to run into it.
        stage.Active(stage.Ground(new Vector3(-8f, 0f, 0f)), heading: 0f);
        Assert.True(stage.host.RunUntil(() => stage.player.endReason != null, 600));
        Assert.Equal(EndReason.Capture, stage.player.endReason);
    }

    /// <summary>A caught or timed-out car is thrown clearly, not nudged: the blasts are the same, so this pins the car's mass.</summary>
    [Theory]
    [InlineData(EndReason.Capture, 4f, 1.5f)]
    [InlineData(EndReason.Timeout, 5f, 5f)]
    public void TheEndBlastThrowsThePlayersCarClearly(EndReason end, float minSpeed, float minUp)
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        if (end == EndReason.Capture)
        {
            stage.Active(stage.Ground(new Vector3(-8f, 0f, 0f)), heading: 0f);
            Assert.True(stage.host.RunUntil(() => stage.player.endReason != null, 600));
        }
        else
        {
            // A timeout needs no police: the call itself ends the run and sets off the blast.
            stage.player.GameEndTimeOut();
        }
        Assert.Equal(end, stage.player.endReason);
        // Read in the state the end left behind, before further frames let gravity slow the car.
        var v = stage.player.GetComponent<Rigidbody>()!.velocity;
        Assert.True(v.Length() > minSpeed, $"thrown at {v.Length()} units a second");
        Assert.True(v.Y > minUp, $"thrown up at {v.Y} units a second");
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void FromStageTwentyOneAPoliceCarNowAndThenDrivesAtADecoy(int level, bool wanders)
    {
        using var stage = new PursuitStage(level);
        stage.StopPlayerOnTheGround();
        var police = stage.Active(stage.Ground(new Vector3(-15f, 0f, 0f)));
        police.isAccel = false; // stays put; the wander goes on in real time
        Assert.Equal(wanders, police.isWandering);
        var chasing = 0;
        var firstDecoy = -1;
        // Eleven seconds reach well past the latest moment at which a first decoy may appear.
        for (int f = 0; f < 60 * 11; f++)
        {
            stage.host.RunFrame();
            if (police.targetPosition == Vector3.Zero) chasing++;
            else if (firstDecoy < 0) firstDecoy = f;
        }
        if (!wanders)
        {
            Assert.Equal(60 * 11, chasing);
            return;
        }
        // The first decoy comes five to seven seconds after the start, with two frames of slack on
        // each side: frames 298 to 422.
        Assert.InRange(firstDecoy, 5 * 60 - 2, 7 * 60 + 2);
        // The floor measures ten units at scale 1, so half its width is five times the scale, or
        // 45 at a scale of 9.
        var half = GameObject.FindWithTag(Tags.Floor)!.transform.localScale.X * 5f;
        // If the car has gone back to chasing by the last frame, its target is zero, which also
        // lies in this range.
        Assert.InRange(MathF.Abs(police.targetPosition.X), 0f, half);
        Assert.Equal(0f, police.targetPosition.Y);
    }

    [Theory]
    // the car's speed → how far from the middle its decoy may lie: 5 × the floor's scale (9 at stage 21) − 4 × speed
    [InlineData(0f, 45f)]
    [InlineData(5f, 25f)]
    [InlineData(10f, 5f)]
    [InlineData(12f, 0f)] // 45 − 48 is below 0: the decoy is the middle itself, that is the player
    public void AFasterPoliceCarGetsADecoyNearerTheMiddle(float sumSpeed, float reach)
    {
        // Stage 21 is the first with decoys, and the check of its floor scale below pins the 9
        // from which every reach in the rows is worked out.
        using var stage = new PursuitStage(21);
        stage.StopPlayerOnTheGround();
        Assert.Equal(9f, GameObject.FindWithTag(Tags.Floor)!.transform.localScale.X);
        // The cars stand apart from each other and from the player, so that no contact ends the
        // run while their decoys are awaited. Eight cars give sixteen coordinates with which to
        // test the reach.
        var offsets = new[] { (-12f, -8f), (-12f, 8f), (-20f, -8f), (-20f, 8f), (12f, -9f), (12f, 9f), (-12f, 0f), (0f, -12f) };
        var cars = new List<PoliceCar>();
        foreach (var (x, z) in offsets)
        {
            var police = stage.Active(stage.Ground(new Vector3(x, 0f, z)));
            police.isAccel = false; // stays put; only its speed counts
            cars.Add(police);
        }
        // The speed is read when the decoy is drawn, not when the wander starts.
        foreach (var police in cars) police.sumSpeed = sumSpeed;
        var decoys = new Dictionary<PoliceCar, Vector3>();
        // Nine seconds cover the seven within which each car draws its first decoy; the dictionary
        // keeps only that first one.
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            stage.host.RunFrame();
            foreach (var police in cars)
                if (!decoys.ContainsKey(police) && police.targetPosition != Vector3.Zero) decoys[police] = police.targetPosition;
        }
        Assert.All(cars, p => Assert.False(p.destroyed));
        if (reach == 0f)
        {
            // With no reach the decoy falls on zero, which cannot be told from chasing the player,
            // so none is recorded.
            Assert.Empty(decoys);
            return;
        }
        Assert.Equal(cars.Count, decoys.Count);
        var farthest = 0f;
        foreach (var d in decoys.Values)
        {
            Assert.Equal(0f, d.Y);
            Assert.InRange(d.X, -reach, reach);
            Assert.InRange(d.Z, -reach, reach);
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)));
        }
        // The range above would also accept decoys that all lie near the middle, so the farthest
        // must use a good part of the reach: more than 15 of 25 at speed 5.
        Assert.True(farthest > 0.6f * reach, $"the decoys keep within {farthest} of the middle");
    }
}
