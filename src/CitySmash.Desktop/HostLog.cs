using System.Text;

namespace CitySmash.Desktop;

/// <summary>
/// The host's own output (the console or a verb's writer) that also copies every line into the
/// run's log file: a missing sound device or font, a window that cannot draw, a failed screenshot.
/// </summary>
internal sealed class HostLog(TextWriter output) : TextWriter
{
    public override Encoding Encoding => output.Encoding;

    public override void WriteLine(string? value)
    {
        output.WriteLine(value);
        if (value != null) Platform.Debug.LogToFile(value);
    }

    public override void Write(char value) => output.Write(value);

    public override void Write(string? value) => output.Write(value);

    public override void Flush() => output.Flush();
}
