using CitySmash.Desktop.Cli;
using CitySmash.Tools.Cli;

namespace CitySmash.Desktop.Tests.Cli;

public class CommandLineTests
{
    private static (int code, string stdout, string[] stderr) Run(params string[] args)
    {
        Verbs.RegisterAll();
        using var runtime = new Runtime();
        using var entered = runtime.Enter();
        var (o, e) = (new StringWriter(), new StringWriter());
        var code = CommandLine.Run(args, o, e);
        return (code, o.ToString(), e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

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
            foreach (var o in AllOptions(Find(name)))
                Assert.Contains(o.isFlag ? $"--{o.name} " : $"--{o.name} {o.value}", stdout);
        }
    }

    [Theory]
    [MemberData(nameof(VerbNames))]
    public void An_unknown_option_is_one_error_line_then_the_usage_and_exit_code_2(string name)
    {
        var verb = Find(name);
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
        foreach (var v in CommandLine.Verbs) Assert.Contains($"  {v.name} ", help.stdout);

        var unknown = Run("help", "fly");
        Assert.Equal((2, "citysmash help: unknown command 'fly'"), (unknown.code, unknown.stderr[0]));

        var version = Run("--version");
        Assert.Equal((0, $"citysmash {GameVersion.Text}{Environment.NewLine}"), (version.code, version.stdout));
    }

    [Fact]
    public void The_built_program_prints_the_build_version()
    {
        var run = Executable.Run(["--version"], display: null, TimeSpan.FromSeconds(60));
        Assert.Equal(0, run.exitCode);
        Assert.Matches(@"^citysmash \d+\.\d+\.\d+", run.stdout);
        Assert.Equal($"citysmash {GameVersion.Text}", run.stdout.Trim());
    }
}
