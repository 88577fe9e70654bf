namespace CitySmash.Tools.Cli;

/// <summary>
/// One option of a verb, as the parser reads it and the help prints it: "--name VALUE" when it
/// has a value (<paramref name="value"/> names it in the usage), a flag "--name" when it has none.
/// </summary>
public sealed record Option(string name, string? value, string help, bool required = false)
{
    public bool isFlag => value == null;

    /// <summary>The option as the usage line shows it: "--level N", "[--seed S]", "[--json]".</summary>
    public string UsageText
    {
        get
        {
            var text = isFlag ? $"--{name}" : $"--{name} {value}";
            return required ? text : $"[{text}]";
        }
    }

    /// <summary>A flag.</summary>
    public static Option Flag(string name, string help) => new(name, null, help);
}
