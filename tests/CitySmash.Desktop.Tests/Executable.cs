using System.Diagnostics;

namespace CitySmash.Desktop.Tests;

/// <summary>Finds and starts the built <c>citysmash</c> program, as a player would run it.</summary>
internal static class Executable
{
    public readonly record struct Result(int exitCode, string stdout, string stderr);

    /// <summary>The program and the arguments that start it: the apphost beside the tests, else <c>dotnet citysmash.dll</c>, else the Desktop project's own output.</summary>
    public static (string file, string[] prefix) Locate()
    {
        var here = AppContext.BaseDirectory;
        var apphost = Path.Combine(here, OperatingSystem.IsWindows() ? "citysmash.exe" : "citysmash");
        if (File.Exists(apphost)) return (apphost, Array.Empty<string>());
        var dll = Path.Combine(here, "citysmash.dll");
        if (File.Exists(dll)) return ("dotnet", new[] { dll });
        for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "src", "CitySmash.Desktop", "bin");
            if (!Directory.Exists(project)) continue;
            var found = Directory.GetFiles(project, "citysmash.dll", SearchOption.AllDirectories);
            if (found.Length > 0) return ("dotnet", new[] { found[0] });
        }
        throw new FileNotFoundException($"citysmash was not built next to {here} nor under src/CitySmash.Desktop/bin");
    }

    // Window tests run side by side: two "xvfb-run -a" started at once can pick the same display
    // number (each looks for a free one before either has taken it). Each run starts its search at
    // a number of its own instead.
    private static int nextServer = 100 + Environment.ProcessId % 50 * 40;

    private static int FreeServerNumber()
    {
        while (true)
        {
            var n = Interlocked.Increment(ref nextServer);
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        }
    }

    /// <summary>Runs the program with DISPLAY set to <paramref name="display"/> (null removes it).</summary>
    public static Result Run(IEnumerable<string> args, string? display, TimeSpan timeout, bool underXvfb = false,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var (file, prefix) = Locate();
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            psi.FileName = "xvfb-run";
            var server = FreeServerNumber().ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", server, "-s", "-screen 0 1280x720x24", file }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = file;
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // The child's own variables: the test process's environment is shared by tests running beside it.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        // A game started on a test's own data directory keeps its run log beside it, not in the home's state folder.
        if (environment != null && environment.TryGetValue("CITYSMASH_DATADIRECTORY", out var data)
            && !environment.ContainsKey("XDG_STATE_HOME") && !environment.ContainsKey("CITYSMASH_LOGDIRECTORY"))
            psi.Environment["CITYSMASH_LOGDIRECTORY"] = Path.Combine(data, "logs");

        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} did not finish within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The path of a program on PATH, or null.</summary>
    public static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
