using System.Diagnostics;
using CitySmash.Game.Preferences;

namespace CitySmash.Desktop.Tests;

/// <summary>
/// The real game in a window of its own X server, ended by SIGTERM as a session ending would: it
/// writes the player's preferences on the way out, and the next start opens at the size kept.
/// </summary>
public sealed class PreferencesWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("citysmash-prefs-").FullName;

    public void Dispose() => Directory.Delete(home, true);

    private static void Terminate(int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Starts the game with these arguments, waits until its world is running, sends SIGTERM and waits for it to end.</summary>
    private int RunUntilTerminated(string display, params string[] args)
    {
        var (file, prefix) = Executable.Locate();
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["CITYSMASH_DATADIRECTORY"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment.Remove("CITYSMASH_CONFIGDIRECTORY");
        using var p = Process.Start(psi)!;
        var running = new TaskCompletionSource();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            output.WriteLine(e.Data);
            // The menu's services answer once the first frames have run.
            if (e.Data.Contains("games service", StringComparison.Ordinal)) running.TrySetResult();
        };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) output.WriteLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var started = running.Task.Wait(TimeSpan.FromSeconds(90));
        if (!started)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game never got its menu running");
        }
        Terminate(p.Id);
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end after SIGTERM");
        }
        return p.ExitCode;
    }

    [WindowFact]
    public void Sigterm_keeps_the_window_size_in_the_preferences_and_the_next_start_opens_at_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var xvfb = Executable.OnPath("Xvfb");
        Assert.False(xvfb == null && Window.inCi, "CI must run the window test: Xvfb is missing (apt-get install xvfb)");
        if (xvfb == null) return;
        var number = 180 + Environment.ProcessId % 50 * 40;
        while (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) number++;
        using var server = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1600x1000x24 -nolisten tcp") { UseShellExecute = false })!;
        try
        {
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(50);
            var display = $":{number}";
            var prefs = Path.Combine(home, "config", "citysmash", PreferencesFile.FileName);

            Assert.Equal(0, RunUntilTerminated(display, "--size", "1024x768"));
            Assert.True(File.Exists(prefs), "no preferences file after SIGTERM");
            var first = PreferencesFile.Parse(File.ReadAllText(prefs));
            Assert.Equal((1024, 768), (first.windowWidth, first.windowHeight));

            // Without a size on the command line the window opens as it was left; it writes that size again at the end.
            File.Delete(prefs);
            File.WriteAllText(prefs, PreferencesFile.ToJson(first));
            Assert.Equal(0, RunUntilTerminated(display));
            var second = PreferencesFile.Parse(File.ReadAllText(prefs));
            Assert.Equal((1024, 768), (second.windowWidth, second.windowHeight));
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }
}
