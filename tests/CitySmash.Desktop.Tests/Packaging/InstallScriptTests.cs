/*
 * Runs the real shell scripts through bash and judges them by exit code, output and the files they
 * leave. The install test builds a small published folder under a temporary root, installs it into
 * a prefix there, runs the installed command, inspects the menu entry and icons, then uninstalls.
 * The other test covers command lines the scripts must refuse. Both return early where the system
 * is not Linux.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using CitySmash.Game.UI;

namespace CitySmash.Desktop.Tests.Packaging;

/// <summary>scripts/install.sh into a private prefix, from a folder whose executable is the built game; the packaging scripts' command lines.</summary>
public sealed class InstallScriptTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("citysmash-install-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static string Script(string name = "scripts/install.sh")
    {
        // Climbs from the test output folder until the name is found, so the tests must run from
        // somewhere below the repository root. File.Exists is false for folders, so a directory
        // called publish on the way up is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"{name} is not above {AppContext.BaseDirectory}");
    }

    private static (int code, string output) Bash(params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs; a pipe left unread could fill up and block
        // it.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill(entireProcessTree: true);
        // After a kill this waits for the process to be gone, since ExitCode can only be read once
        // it has exited.
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void Installs_the_command_the_menu_entry_and_every_icon_size_then_removes_them()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A published folder in small: an executable that runs the built game, and the settings file beside it.
        var from = Directory.CreateDirectory(Path.Combine(root, "published")).FullName;
        var (file, prefix) = Executable.Locate();
        var exe = Path.Combine(from, "citysmash");
        // Locate may return an apphost or dotnet plus a dll path, and the wrapper hides the
        // difference: it becomes exec 'file' 'dll' "$@", or has no middle part for an apphost.
        // exec hands the program's exit code straight back.
        File.WriteAllText(exe, $"#!/bin/sh\nexec '{file}' {string.Join(' ', prefix.Select(a => $"'{a}'"))} \"$@\"\n");
        // WriteAllText creates the file without execute permission, and the wrapper has to be
        // runnable.
        File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(from, "citysmash.settings.json"), "{}");
        var target = Path.Combine(root, "prefix");

        var (code, output) = Bash(Script(), "--prefix", target, "--from", from);
        Assert.True(code == 0, output);

        var command = Path.Combine(target, "bin", "citysmash");
        Assert.True(File.Exists(Path.Combine(target, "lib", "citysmash", "citysmash.settings.json")));
        var version = Bash(command, "--version");
        Assert.Equal((0, $"citysmash {GameVersion.Text}"), (version.code, version.output.Trim()));

        var entry = File.ReadAllLines(Path.Combine(target, "share", "applications", "citysmash.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // The entry holds the full path of the command under the chosen prefix, so starting from
        // the menu does not depend on PATH.
        Assert.Contains($"Exec={command}", entry);
        Assert.Contains("Icon=citysmash", entry);
        Assert.Contains("Type=Application", entry);

        foreach (var size in GameIcon.Sizes)
        {
            var png = File.ReadAllBytes(Path.Combine(target, "share", "icons", "hicolor", $"{size}x{size}", "apps", "citysmash.png"));
            // A PNG begins with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type, so the big-endian width is at byte 16 and the height at byte 20.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }

        (code, output) = Bash(Script(), "--prefix", target, "--uninstall");
        Assert.True(code == 0, output);
        // Looks at files only, so empty folders may remain. The prefix folder itself must still
        // exist, or GetFiles throws.
        Assert.Empty(Directory.GetFiles(target, "*citysmash*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("scripts/install.sh", "--bogus")]
    [InlineData("scripts/install.sh", "--prefix")]
    [InlineData("publish", "linux-arm")]
    [InlineData("publish", "win-x64 osx-x64")]
    public void A_wrong_command_line_is_refused_with_exit_code_2_before_anything_is_done(string script, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The line is split at spaces, so "win-x64 osx-x64" reaches the script as two arguments.
        var (code, output) = Bash([Script(script), .. line.Split(' ')]);
        Assert.Equal(2, code);
        // Bash returns stdout before stderr and the pattern is tied to the start, so the refusal
        // must be the first thing printed.
        Assert.Matches("^(install|publish): ", output);
    }
}
