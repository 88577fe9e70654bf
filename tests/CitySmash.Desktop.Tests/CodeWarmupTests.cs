using CitySmash.Tools;

namespace CitySmash.Desktop.Tests;

/// <summary>The warm-up that compiles the first stage's code ahead: what its hidden stage plays, and that it touches nothing of a real game's.</summary>
public class CodeWarmupTests
{
    [Fact]
    public void The_hidden_stage_smashes_explodes_and_is_chased_and_creates_no_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "citysmash-warmup-test-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost();
        var played = StageWarmup.Play(dir);
        Assert.True(played.smashed >= 6, $"smashed {played.smashed}");
        Assert.True(played.effects > 0, "no explosion");
        Assert.True(played.police >= 2, $"police {played.police}");
        Assert.True(played.frames < 900, $"ran out of frames: {played}");
        Assert.False(Directory.Exists(dir));
        // The caller's world is the one it had.
        Assert.Same(host.runtime, Runtime.Current);
    }

    [Fact]
    public async Task A_seeded_stage_comes_out_the_same_while_the_hidden_stage_plays_beside_it()
    {
        var alone = SimCommand.Play(9, 5, 0, null, autopilot: true);
        var dir = Path.Combine(Path.GetTempPath(), "citysmash-warmup-test-" + Guid.NewGuid().ToString("N"));
        var beside = Task.Run(() =>
        {
            for (int i = 0; i < 3; i++) StageWarmup.Play(dir);
        }, TestContext.Current.CancellationToken);
        var again = SimCommand.Play(9, 5, 0, null, autopilot: true);
        await beside;
        Assert.Equal((alone.hash, alone.endFrame, alone.destroyed), (again.hash, again.endFrame, again.destroyed));
    }

    [Fact]
    public void Each_part_of_the_code_warm_up_finds_its_code()
    {
        Assert.True(CodeWarmup.Prepare([typeof(Jitter2.World).Assembly]) > 1000);
        // The physics keeps its contacts in collections over its own structs.
        Assert.True(CodeWarmup.PrepareFieldCollections([typeof(Jitter2.World).Assembly]) > 5);
        Assert.True(CodeWarmup.PrelinkNative(typeof(Raylib_cs.Raylib)) > 100);
    }
}
