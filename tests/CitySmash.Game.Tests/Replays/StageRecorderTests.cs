using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Stage;
using CitySmash.Game.UI;
using CitySmash.Platform;
using CitySmash.Tools;
using CitySmash.Tools.Replays;

namespace CitySmash.Game.Tests.Replays;

public class StageRecorderTests
{
    private static string Active => SceneManager.GetActiveScene().name;

    /// <summary>From the title into stage one, as a player gets there (a fresh record: the tutorial first).</summary>
    private static void IntoTheFirstStage(HeadlessHost host)
    {
        host.RunFrames(2);
        var menu = StartScene.built!.menu;
        Assert.True(host.Click(menu.touchArea));
        Assert.True(host.Click(menu.tutorialButton));
        Assert.True(host.RunUntil(() => Active == SceneNames.Stage, 200));
    }

    /// <summary>
    /// Plays the stage until it ends, the recorder looking after each frame: the keys a player holds
    /// in a weave of its own, or (without one) whatever drives the stage.
    /// </summary>
    private static void PlayToTheEnd(HeadlessHost host, StageRecorder recorder, int? weave = null)
    {
        var before = recorder.runsRecorded;
        for (int f = 0; f < 80 * 60 && recorder.runsRecorded == before; f++)
        {
            if (weave.HasValue)
            {
                var phase = (f + weave.Value) % 150;
                host.input.SetKey(KeyCode.D, phase is > 40 and < 70);
                host.input.SetKey(KeyCode.A, phase is > 100 and < 120);
            }
            host.RunFrame();
            recorder.AfterFrame();
        }
        if (weave.HasValue)
        {
            host.input.SetKey(KeyCode.A, false);
            host.input.SetKey(KeyCode.D, false);
        }
        Assert.True(recorder.runsRecorded == before + 1, "the stage never ended");
    }

    [Fact]
    public void A_stage_steered_from_the_menu_with_the_keys_is_recorded_and_kept_with_the_hash_its_replay_gives()
    {
        using var world = new TestWorld();
        var host = world.Restart(SceneNames.Start);
        var shelf = new ReplayShelf(world.dir);
        var recorder = StageRecorder.Attach(shelf);
        var kept = new List<(Replay replay, string? path)>();
        recorder.kept += (r, p) => { lock (kept) kept.Add((r, p)); };

        IntoTheFirstStage(host);
        Assert.True(recorder.isRecording);
        PlayToTheEnd(host, recorder, weave: 0);
        Assert.False(recorder.isRecording);
        var seen = GameObject.FindWithTag(Tags.Player)!.GetComponent<CarParentScript>()!;
        var run = recorder.lastRun!;
        recorder.WaitForChecks(TimeSpan.FromSeconds(60));
        Assert.Empty(recorder.TakeWarnings());

        Assert.Equal(1, run.level);
        Assert.Equal(seen.endReason, run.end);
        Assert.Equal(DestroyProgressSystem.instance!.destroyedPropCount, run.destroyed);
        Assert.Contains(run.steering, s => s == 1);
        Assert.Contains(run.steering, s => s == -1);
        var (proven, path) = Assert.Single(kept);
        Assert.Equal((run.seed, run.end, run.endFrame, run.steering.Count), (proven.seed, proven.end, proven.endFrame, proven.steering.Count));
        Assert.True(ReplayRunner.Matches(proven, ReplayRunner.Run(ReplayStore.Load(path!))));
        Assert.Equal(path, Assert.Single(shelf.Recent()));
        Assert.True(File.Exists(shelf.BestPath(1)));
        host.RunFrame();
        recorder.AfterFrame();
        Assert.Same(proven, recorder.lastRun);
    }

    [Fact]
    public void Every_stage_of_a_run_from_the_menu_replays_alone_to_what_the_game_saw()
    {
        // The autopilot holds the keys for the player: long runs with smashes, police and their
        // sounds. A clear loads the next stage in the same runtime and the continue reloads it; each
        // build starts a recording of its own, and each one's replay plays in a fresh runtime.
        using var world = new TestWorld();
        var host = world.Restart(SceneNames.Start);
        SampleScene.addDriver = Autopilot.Add;
        var recorder = StageRecorder.Attach(new ReplayShelf(world.dir));
        var runs = new List<Replay>();
        IntoTheFirstStage(host);
        while (runs.Count < 5)
        {
            PlayToTheEnd(host, recorder);
            runs.Add(recorder.lastRun!);
            if (runs[^1].end != EndReason.Clear)
            {
                if (!host.RunUntil(() => EndUISystem.instance is { isOfferStanding: true }, 300)) break;
                EndUISystem.instance!.Continue();
            }
            Assert.True(host.RunUntil(() => recorder.isRecording, 600), "the next stage never began");
            // What the results would offer to watch is the stage they close, never an earlier one.
            Assert.Null(recorder.lastRun);
        }
        recorder.WaitForChecks(TimeSpan.FromSeconds(60));
        Assert.Empty(recorder.TakeWarnings());
        Assert.True(runs.Sum(r => r.destroyed) >= 30, string.Join("; ", runs.Select(r => $"stage {r.level}: {r.DescribeSummary()}")));
        Assert.Equal(runs.Count, runs.Select(r => r.seed).Distinct().Count());
        foreach (var r in runs)
        {
            var replayed = ReplayRunner.Run(r);
            Assert.Equal((r.level, r.end, r.endFrame, r.destroyed, r.stars), (r.level, replayed.end, replayed.endFrame, replayed.destroyed, replayed.starsAdded));
        }
    }

    [Fact]
    public void A_stage_played_in_developer_mode_is_not_recorded()
    {
        using var world = new TestWorld();
        var host = world.Restart(setup: () => Application.isEditor = true);
        var recorder = StageRecorder.Attach(null);
        SaveManager.PlayerData.gameLevel = 1;
        host.LoadScene(SceneNames.Stage);
        Assert.False(recorder.isRecording);
        Assert.Null(TouchControlScript.steeringTap);
    }
}
