using CitySmash.Platform;

namespace CitySmash.Desktop.Tests;

/// <summary>One game at a time per data directory, as a player starting it twice meets it.</summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("citysmash-lock-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    private Dictionary<string, string> Home => new() { ["CITYSMASH_DATADIRECTORY"] = data, ["XDG_STATE_HOME"] = Path.Combine(data, "state") };

    [Theory]
    [InlineData("play")]
    [InlineData("tour")]
    [InlineData("shot", "--level", "1", "--out", "x.png")]
    public void A_second_game_on_the_same_data_directory_says_the_game_is_running_and_exits_1(params string[] args)
    {
        using var first = DataDirectoryLock.TryTake(data);
        Assert.NotNull(first);
        // No display is needed to be told: the lock is asked before the window.
        var run = Executable.Run(args, display: null, TimeSpan.FromSeconds(60), environment: Home);
        Assert.Equal(DesktopHost.AlreadyRunningExitCode, run.exitCode);
        var line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("citysmash: " + DataDirectoryLock.HeldLine(data), line);
    }

    [Fact]
    public void The_lock_is_one_holder_at_a_time_and_free_again_once_let_go()
    {
        var first = DataDirectoryLock.TryTake(data);
        Assert.NotNull(first);
        Assert.Null(DataDirectoryLock.TryTake(data));
        first!.Dispose();
        using var second = DataDirectoryLock.TryTake(data);
        Assert.NotNull(second);
    }

    [Fact]
    public void A_killed_holder_lets_the_directory_go()
    {
        if (OperatingSystem.IsWindows()) return;
        // flock on the lock file from a shell that then sleeps, as a game that is then killed.
        using var holder = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sh",
            ["-c", $"exec 9>>'{Path.Combine(data, DataDirectoryLock.FileName)}'; flock -x 9; echo held; exec sleep 60"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Assert.Equal("held", holder.StandardOutput.ReadLine());
        Assert.Null(DataDirectoryLock.TryTake(data));
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        using var after = DataDirectoryLock.Take(data, TimeSpan.FromSeconds(10));
        Assert.NotNull(after);
    }
}
