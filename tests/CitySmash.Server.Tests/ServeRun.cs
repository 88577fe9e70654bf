/*
 * Starts the server executable as a child process and returns once it reports that it is serving.
 * The output handlers and the exit handler all settle one completion source, so StartAsync ends on
 * the serving line, on an early exit with the output so far, or after two minutes. The caller owns
 * the run, and disposing it stops the server.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace CitySmash.Server.Tests;

/// <summary>The server program run as ./serve runs it, on a free port, with a board "t".</summary>
internal sealed class ServeRun : IAsyncDisposable
{
    public required Process process;
    public required HttpClient http;
    public readonly System.Text.StringBuilder output = new();

    public static async Task<ServeRun> StartAsync(string dir)
    {
        int port;
        // Port 0 lets the system pick a free port; the listener is closed at the end of the block
        // so that the server can bind it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "citysmash-server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--data", dir, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--board", "t" }) start.ArgumentList.Add(a);
        // Keeps the waiting test from resuming inside Line, on the thread that delivers the
        // output.
        var serving = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start };
        var run = new ServeRun { process = process, http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") } };
        void Line(string? line)
        {
            // A null line marks the end of a stream.
            if (line == null) return;
            // Standard output and standard error arrive on separate threads, and StringBuilder
            // does not allow concurrent writes.
            lock (run.output) run.output.AppendLine(line);
            if (line.Contains("serving http")) serving.TrySetResult();
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        // After the serving line this has no effect, because the source is already settled.
        process.Exited += (_, _) => serving.TrySetException(new InvalidOperationException("the server ended: " + run.output));
        process.EnableRaisingEvents = true;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        await serving.Task.WaitAsync(TimeSpan.FromMinutes(2));
        return run;
    }

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        if (!process.HasExited)
        {
            // SIGTERM gives the server the chance to stop its database cluster before it exits.
            ServeCommandTests.Kill(process.Id, ServeCommandTests.SigTerm);
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        }
        process.Dispose();
    }
}
