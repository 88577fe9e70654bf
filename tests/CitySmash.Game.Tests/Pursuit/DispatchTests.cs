using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Pursuit;

public class DispatchTests
{
    [Theory]
    // game level → police sent, highest template number allowed
    [InlineData(4, 0, 0)]
    [InlineData(5, 1, 0)]
    [InlineData(6, 1, 0)]
    [InlineData(7, 2, 0)]
    [InlineData(8, 2, 0)]
    [InlineData(9, 3, 0)]
    [InlineData(10, 3, 1)]
    [InlineData(14, 5, 1)]
    [InlineData(15, 6, 2)]
    [InlineData(19, 8, 2)]
    [InlineData(40, 18, 2)]
    public void EachStageSendsItsPoliceFromTheSpawnPointEvenAfterTheRunHasEnded(int level, int sent, int highestTemplate)
    {
        // Three frames apart, all are sent before the first one lands (and could fall out and be replaced).
        using var stage = new PursuitStage(level, requestTerm: 0.05f);
        stage.player.GameEnd(); // the routine runs to its count all the same
        stage.host.RunFrames(sent * 3 + 20);
        Assert.Equal(sent, stage.arrivals.Count);
        Assert.Equal(sent, stage.dispatcher.requestedCount);
        Assert.All(stage.arrivals, p => Assert.InRange(p.myIndex, 0, highestTemplate));
        Assert.All(stage.arrivals, p => Assert.StartsWith("Police" + p.myIndex, p.gameObject.name));
        if (level == 40) Assert.Equal(3, stage.arrivals.Select(p => p.myIndex).Distinct().Count());
    }

    [Fact]
    public void TheFirstPoliceCarArrivesOneTermAfterTheStageStartsAndDropsInWithNoTurn()
    {
        using var stage = new PursuitStage(5, requestTerm: 2f);
        stage.host.RunFrames(118);
        Assert.Empty(stage.arrivals);
        stage.host.RunFrames(2);
        var police = Assert.Single(stage.arrivals);
        Assert.Equal(PoliceManager.SpawnPoint, police.transform.position);
        Assert.Equal(Quaternion.Identity, police.transform.rotation);
        Assert.Equal(Tags.Police, police.gameObject.tag);
        Assert.False(police.isGameStart);
    }

    [Fact]
    public void PoliceThrownInFromTheSpawnPointLandOnTheIslandAndAllTakeUpTheChase()
    {
        // Several cars of one template at once: each one's ground contact must count, not just the first's.
        using var stage = new PursuitStage(5);
        for (int i = 0; i < 4; i++)
        {
            stage.Send(0);
            stage.host.RunFrames(10);
        }
        stage.host.RunFrames(150);
        var floor = GameObject.FindWithTag(Tags.Floor)!;
        var half = floor.transform.localScale.X * 5f;
        Assert.All(stage.arrivals, p =>
        {
            Assert.True(p.isGameStart);
            Assert.Same(stage.player.gameObject, p.targetCar);
            Assert.InRange(p.transform.position.X, -half, half);
        });
    }

    [Theory]
    [InlineData(EndReason.Clear)]
    [InlineData(EndReason.Timeout)]
    [InlineData(EndReason.Capture)]
    public void EveryEndOfTheRunRemovesThePolice(EndReason end)
    {
        using var stage = new PursuitStage(5);
        var police = new[] { stage.Send(0), stage.Send(0) };
        stage.host.RunFrames(5);
        switch (end)
        {
            case EndReason.Clear: stage.player.GameClear(); break;
            case EndReason.Timeout: stage.player.GameEndTimeOut(); break;
            default: stage.player.GameEnd(); break;
        }
        Assert.All(police, p => Assert.Null(p.mySirenObject));
        stage.host.RunFrame();
        Assert.All(police, p => Assert.True(p.destroyed));
        Assert.Empty(GameObject.FindGameObjectsWithTag(Tags.Police));
    }

    [Fact]
    public void OnceTheRunHasEndedAPoliceCarThatFallsOutIsNotReplaced()
    {
        using var stage = new PursuitStage(5);
        stage.StopPlayerOnTheGround();
        stage.player.GameEnd();
        stage.host.RunFrame();
        // The request routine goes on sending the stage's count after the end; such a car drops
        // in with no one to chase and falls off the island.
        var late = stage.Send(0);
        var sent = stage.dispatcher.requestedCount;
        late.transform.position = new Vector3(0f, PoliceCar.FallOutHeight - 1f, 0f);
        stage.host.RunFrames(2);
        Assert.True(late.destroyed);
        Assert.Equal(sent, stage.dispatcher.requestedCount);
        Assert.Empty(GameObject.FindGameObjectsWithTag(Tags.Police));
    }
}
