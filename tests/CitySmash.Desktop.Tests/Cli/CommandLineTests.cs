/*
 * Tests the command line mostly in process: arguments go to CommandLine.Run with string writers in
 * place of the console, and the exit code and both outputs are checked. The per-verb theories draw
 * their cases from the registered verbs, so a newly registered verb is tested without a change
 * here. The verb list is shared static state, so the helpers that read it register the verbs
 * first. The last test starts the built program instead, to check the version it reports.
 */
using CitySmash.Desktop.Cli;
using CitySmash.Tools.Cli;

namespace CitySmash.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Gives each call a runtime of its own, left and then disposed on return. Errors are split at
    /// '\n' with empty lines dropped, so a line may still end in '\r'.
    /// </summary>
    private static (int code, string stdout, string[] stderr) Run(params string[] args)
    {
        Verbs.RegisterAll();
        using var runtime = new Runtime();
        using var entered = runtime.Enter();
        var (o, e) = (new StringWriter(), new StringWriter());
        var code = CommandLine.Run(args, o, e);
        return (code, o.ToString(), e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Registers the verbs itself because xUnit asks for theory data before a test body has run.
    /// </summary>
    public static TheoryData<string> VerbNames()
    {
        Verbs.RegisterAll();
        var data = new TheoryData<string>();
        foreach (var v in CommandLine.Verbs) data.Add(v.name);
        return data;
    }

    private static Verb Find(string name)
    {
        Verbs.RegisterAll();
        return CommandLine.Verbs.Single(v => v.name == name);
    }

    private static IEnumerable<Option> AllOptions(Verb verb) => verb.options.Concat(verb.subs.SelectMany(s => s.options));

    [Theory]
    [MemberData(nameof(VerbNames))]
    public void Every_verb_prints_its_help_naming_each_option_it_reads(string name)
    {
        foreach (var asked in new[] { new[] { name, "--help" }, new[] { "help", name }, new[] { name, "-h" } })
        {
            var (code, stdout, stderr) = Run(asked);
            Assert.Equal(0, code);
            Assert.Empty(stderr);
            Assert.StartsWith($"citysmash {name}: ", stdout);
            Assert.Contains("usage:", stdout);
            // The space after a flag's name makes the match end there: a flag --full is not
            // satisfied by --fullscreen.
            foreach (var o in AllOptions(Find(name)))
                Assert.Contains(o.isFlag ? $"--{o.name} " : $"--{o.name} {o.value}", stdout);
        }
    }

    [Theory]
    [MemberData(nameof(VerbNames))]
    public void An_unknown_option_is_one_error_line_then_the_usage_and_exit_code_2(string name)
    {
        var verb = Find(name);
        // A verb with subcommands gets its first one, so the unknown option comes where that
        // subcommand's options belong; the usage expected is still the whole verb's.
        var args = verb.subs.Count > 0 ? new[] { name, verb.subs[0].name, "--no-such-option" } : new[] { name, "--no-such-option" };
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal(2, stderr.Length);
        Assert.Contains("unknown option '--no-such-option'", stderr[0]);
        Assert.Equal($"usage: citysmash {verb.Usage()}", stderr[1].TrimEnd('\r'));
    }

    [Fact]
    public void The_help_lists_every_verb_and_the_version_prints_alone()
    {
        var help = Run("--help");
        Assert.Equal(0, help.code);
        Assert.Contains(GameVersion.Text, help.stdout);
        // The spaces around the name demand a whole word, so a longer verb beginning with the same
        // letters does not count.
        foreach (var v in CommandLine.Verbs) Assert.Contains($"  {v.name} ", help.stdout);

        var unknown = Run("help", "fly");
        Assert.Equal((2, "citysmash help: unknown command 'fly'"), (unknown.code, unknown.stderr[0]));

        var version = Run("--version");
        Assert.Equal((0, $"citysmash {GameVersion.Text}{Environment.NewLine}"), (version.code, version.stdout));
    }

    // The game's start begins its first reads before the verbs exist: it must know the game from
    // the arguments alone, and never take a tool, the help or the version for it.
    [Theory]
    [InlineData(true)]
    [InlineData(true, "play")]
    [InlineData(true, "--level", "5")]
    [InlineData(true, "--fullscreen", "--size", "800x600")]
    [InlineData(true, "play", "--level", "5", "--autopilot")]
    [InlineData(false, "--help")]
    [InlineData(false, "-h")]
    [InlineData(false, "help", "play")]
    [InlineData(false, "play", "--help")]
    [InlineData(false, "--level", "5", "-h")]
    [InlineData(false, "--version")]
    [InlineData(false, "-V")]
    [InlineData(false, "shot", "--level", "1", "--out", "x.png")]
    [InlineData(false, "windowbench", "first-frame")]
    [InlineData(false, "check")]
    public void The_game_is_told_from_the_arguments_before_the_verbs_are_registered(bool plays, params string[] args)
    {
        Assert.Equal(plays, CommandLine.PlaysGame(args));
    }

    [Fact]
    public void The_built_program_prints_the_build_version()
    {
        var run = Executable.Run(["--version"], display: null, TimeSpan.FromSeconds(60));
        Assert.Equal(0, run.exitCode);
        // Only the start is anchored, so a suffix after the three numbers passes; the next
        // assertion then demands the exact text.
        Assert.Matches(@"^citysmash \d+\.\d+\.\d+", run.stdout);
        Assert.Equal($"citysmash {GameVersion.Text}", run.stdout.Trim());
    }
}
