using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CitySmash.Game.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 that records every request it gets and answers "ok".</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string method, string path, string? contentType, long contentLength, string body);

    private readonly HttpListener listener = new();
    private readonly Thread thread;
    public readonly ConcurrentQueue<Request> requests = new();
    public int status = 200;
    public string answer = "ok";

    public string Root { get; }

    public LoopbackServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Root + "/");
        listener.Start();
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
        listener.Stop();
        listener.Close();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}
