/*
 * Checks how command-line words are sorted into options, flags and plain words, and which messages
 * refuse a wrong line. The parsing tests share one small option table, and the last test builds a
 * verb's usage and help from the same table. Values stay text at parsing; GetInt converts and
 * checks them later.
 */
using CitySmash.Tools.Cli;

namespace CitySmash.Game.Tests.Cli;

public class ArgReaderTests
{
    /// <summary>
    /// The order matters to the tests: results are put together and usage is printed in this order,
    /// whatever the order on the command line.
    /// </summary>
    private static readonly Option[] options =
    [
        new("level", "N", "a level", required: true),
        new("out", "F", "a file"),
        Option.Flag("json", "JSON"),
    ];

    /// <summary>
    /// The equals form lets a value begin with dashes, a bare -- turns what follows into words, the
    /// last of two equal options wins, and words with a single dash are not options.
    /// </summary>
    [Theory]
    [InlineData("--level 3", "level=3")]
    [InlineData("--level=3 --json", "level=3 json")]
    [InlineData("--json --level 3 --out a.txt", "level=3 out=a.txt json")]
    [InlineData("--level 3 --out=--odd", "level=3 out=--odd")]
    [InlineData("word --level 3 -- --json", "level=3 | word --json")]
    [InlineData("--level 3 --level 4", "level=4")]
    [InlineData("--level 3 - -x", "level=3 | - -x")]
    public void Reads_options_flags_and_words(string line, string expected)
    {
        var r = ArgReader.Parse(line.Split(' '), options);
        var parts = new List<string>();
        foreach (var o in options)
            if (r.Has(o.name)) parts.Add(o.isFlag ? o.name : $"{o.name}={r.Get(o.name)}");
        var read = string.Join(' ', parts) + (r.Words.Count > 0 ? " | " + string.Join(' ', r.Words) : "");
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// A null message marks a line that must be accepted.
    /// </summary>
    [Theory]
    [InlineData("--level 3 --colour red", "unknown option '--colour'")]
    [InlineData("--level", "option --level needs a value")]
    [InlineData("--level 3 --json=yes", "option --json takes no value")]
    [InlineData("--json", "--level is required")]
    [InlineData("--level=", null)]
    public void Refuses_what_the_options_do_not_allow(string line, string? message)
    {
        if (message == null)
        {
            // An empty value is a value; what it means is the verb's business.
            Assert.Equal("", ArgReader.Parse(line.Split(' '), options).Get("level"));
            return;
        }
        var e = Assert.Throws<UsageException>(() => ArgReader.Parse(line.Split(' '), options));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// 99999999999 does not fit an int, so it is refused as not a whole number before the bounds
    /// are looked at.
    /// </summary>
    [Theory]
    [InlineData("7", 1, 10, null)]
    [InlineData("0", 1, 10, "--level must be from 1 to 10, not 0")]
    [InlineData("seven", 1, 10, "--level takes a whole number, not 'seven'")]
    [InlineData("99999999999", 1, 10, "--level takes a whole number, not '99999999999'")]
    public void Whole_numbers_are_checked_against_their_bounds(string value, int min, int max, string? message)
    {
        var r = ArgReader.Parse(["--level", value], options);
        if (message == null) Assert.Equal(int.Parse(value), r.GetInt("level", min, max));
        else Assert.Equal(message, Assert.Throws<UsageException>(() => r.GetInt("level", min, max)).Message);
    }

    [Fact]
    public void The_usage_line_comes_from_the_same_options()
    {
        // The handler is not run here; brackets in the usage mark what is optional, and --help
        // appears in the help without being in the table.
        var verb = new Verb("demo", "a demo", options, (_, _, _) => 0, words: "F");
        Assert.Equal("demo F --level N [--out F] [--json]", verb.Usage());
        var help = new StringWriter();
        verb.WriteHelp(help);
        Assert.Contains("--level N  a level (required)", help.ToString());
        Assert.Contains("--help     prints this help", help.ToString());
    }
}
