/*
 * Checks that one line given to HostLog arrives both at the writer it was built with and in the
 * run log file. The log is static state of Platform.Debug, so it is opened before the write and
 * closed before the file is read.
 */
using CitySmash.Platform;

namespace CitySmash.Desktop.Tests;

public sealed class HostLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-hostlog-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("warning: no sound device; the game runs silently")]
    [InlineData("warning: DejaVu Sans Bold not found (install fonts-dejavu-core); texts use the small built-in font")]
    [InlineData("citysmash: cannot draw: the window could not be opened (no OpenGL 3.3 context?)")]
    public void What_the_host_says_reaches_its_output_and_the_run_log(string line)
    {
        using var host = new HeadlessHost();
        Platform.Debug.console = null;
        var path = Platform.Debug.OpenRunLog(dir, "header");
        var console = new StringWriter();

        new HostLog(console).WriteLine(line);
        Platform.Debug.CloseLogFile();

        Assert.Equal(line + Environment.NewLine, console.ToString());
        // Index 1 is the line after the header; only its ending is compared, because the log puts
        // text of its own before the message.
        Assert.EndsWith(" " + line, File.ReadAllLines(path)[1]);
    }
}
