/*
 * Checks the log file that Debug writes for a run: its header, how repeated lines are counted, its
 * size limit, the removal of older logs and the folder it goes to. A test opens a log with
 * OpenRunLog, logs some lines, and reads them back through Lines, which closes the file first.
 * Environment variables come from a dictionary in the test, so the folder doesn't depend on the
 * machine's own settings.
 */
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Services;

/// <summary>The run's log file: one per run, the last few kept, repeats collapsed, a bound on its size.</summary>
public sealed class RunLogTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-logs-").FullName;
    private readonly Dictionary<string, string> environment = new();

    public RunLogTests()
    {
        Debug.console = null;
        // The dictionary is looked up at the time of the call, so a test can add a variable later;
        // one that is missing reads as null.
        Settings.environment = name => environment.GetValueOrDefault(name);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    private string[] Lines(string path)
    {
        // Closing comes first because it writes a repeat count that is still open and ends the
        // writing before the file is read.
        Debug.CloseLogFile();
        // Each line after its time stamp.
        return File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
    }

    [Fact]
    public void The_first_line_names_the_version_the_system_and_the_renderer()
    {
        var path = Debug.OpenRunLog(dir, Debug.RunLogHeader("llvmpipe"));
        Debug.LogWarning("no sound device");
        var lines = Lines(path);
        Assert.StartsWith($"CitySmash {GameVersion.Text} on ", lines[0]);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, lines[0]);
        Assert.EndsWith("renderer: llvmpipe", lines[0]);
        Assert.Equal("warning: no sound device", lines[1]);
    }

    [Fact]
    public void Each_run_has_a_file_of_its_own_and_only_the_last_few_are_kept()
    {
        var older = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            var old = Path.Combine(dir, $"{Debug.RunLogPrefix}2026010{i}T000000Z-{100 + i}{Debug.RunLogExtension}");
            File.WriteAllText(old, $"run {i}\n");
            // Set by hand because files written in quick succession could share a time. Age by
            // time and order by name agree here, with run 7 the newest.
            File.SetLastWriteTimeUtc(old, new DateTime(2026, 1, 1 + i, 0, 0, 0, DateTimeKind.Utc));
            older.Add(old);
        }
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a log");

        var path = Debug.OpenRunLog(dir, "header");
        Debug.CloseLogFile();

        var left = Directory.GetFiles(dir, Debug.RunLogPrefix + "*").Order().ToArray();
        Assert.Equal(Debug.KeptRunLogs, left.Length);
        Assert.Contains(path, left);
        // The newest of the older ones stay.
        Assert.Equal(older.Skip(8 - (Debug.KeptRunLogs - 1)).Order(), left.Where(p => p != path).Order());
        // A file without the log prefix must survive the clean-up.
        Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
    }

    /// <summary>
    /// The count leaves out the line already written: two in a row give "repeated once", and 5000
    /// give 4999. A line that comes just once gets no count.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "error: boom", "error: other" })]
    [InlineData(2, new[] { "error: boom", "… repeated once", "error: other" })]
    [InlineData(5000, new[] { "error: boom", "… repeated 4999 times", "error: other" })]
    public void A_line_repeated_back_to_back_is_written_once_with_its_count(int times, string[] expected)
    {
        var path = Debug.OpenRunLog(dir, "header");
        for (int i = 0; i < times; i++) Debug.LogError("boom");
        Debug.LogError("other");
        Assert.Equal(expected, Lines(path)[1..]);
    }

    [Fact]
    public void A_count_still_open_when_the_run_ends_is_written()
    {
        var path = Debug.OpenRunLog(dir, "header");
        for (int i = 0; i < 10; i++) Debug.LogError("every frame");
        // No different line follows to end the series, so the count can only come from closing the
        // log.
        Assert.Equal(["error: every frame", "… repeated 9 times"], Lines(path)[1..]);
    }

    [Fact]
    public void A_run_that_logs_without_end_stops_at_the_cap_with_one_line_saying_so()
    {
        var path = Debug.OpenRunLog(dir, "header");
        var line = new string('x', 1000);
        // The number at the end makes the lines differ, so they aren't collapsed as repeats. At
        // over 1000 bytes each, 100 more than would fit are sure to reach the cap.
        for (int i = 0; i < Debug.MaxFileBytes / 1000 + 100; i++) Debug.LogError(line + i);
        Debug.CloseLogFile();
        // The size may miss the cap by up to 2000 bytes either way, which leaves room for a whole
        // line and the closing note.
        Assert.InRange(new FileInfo(path).Length, Debug.MaxFileBytes - 2000, Debug.MaxFileBytes + 2000);
        Assert.Contains("the log is full", File.ReadLines(path).Last());
    }

    /// <summary>
    /// An absolute XDG_STATE_HOME is used; an unset or relative one falls back to the folder under
    /// the home directory.
    /// </summary>
    [Theory]
    [InlineData("/state/home", "/state/home/citysmash")]
    [InlineData(null, "HOME/.local/state/citysmash")]
    [InlineData("relative/state", "HOME/.local/state/citysmash")]
    public void On_linux_run_logs_go_under_the_xdg_state_folder(string? xdgState, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (xdgState != null) environment["XDG_STATE_HOME"] = xdgState;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal(expected.Replace("HOME", home), Debug.RunLogFolder());

        // The game's own setting wins over the XDG folder and is used as it is, without a
        // citysmash folder added.
        environment["CITYSMASH_LOGDIRECTORY"] = dir;
        Assert.Equal(dir, Debug.RunLogFolder());
    }
}
