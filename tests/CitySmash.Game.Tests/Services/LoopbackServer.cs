using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CitySmash.Game.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 that records every request it gets and answers "ok".</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string method, string path, string? contentType, long contentLength, string body);

    private readonly HttpListener listener;
    private readonly Thread thread;
    public readonly ConcurrentQueue<Request> requests = new();
    public int status = 200;
    public string answer = "ok";

    public string Root { get; }

    public LoopbackServer()
    {
        // A free port can be taken by another test between the probe and the start: try another.
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                candidate.Start();
                listener = candidate;
                Root = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                candidate.Close();
            }
        }
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.ASCII))
                requests.Enqueue(new Request(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType,
                    ctx.Request.ContentLength64, reader.ReadToEnd()));
            ctx.Response.StatusCode = status;
            ctx.Response.Close(Encoding.UTF8.GetBytes(answer), willBlock: true);
        }
    }

    public void Dispose()
    {
        // Close alone: a Stop before it makes the listener let go of its port twice, and the second
        // time it binds the port again, which fails when another socket holds it by then.
        try { listener.Close(); }
        catch (HttpListenerException) { }
        thread.Join(TimeSpan.FromSeconds(5));
    }
}
