using System.Net;
using CitySmash.Server.Api;
using CitySmash.Server.Data;
using CitySmash.Server.Proof;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

namespace CitySmash.Server;

/// <summary>
/// One running instance of the leaderboard and cloud-save server: opens (and migrates) the
/// database, then answers the API over HTTP. It keeps nothing between requests, so any number of
/// instances can serve one database behind a load balancer.
/// </summary>
public sealed class ServerApp : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly NpgsqlDataSource db;
    private readonly ProofRunner? proofs;

    /// <summary>Where the instance listens, e.g. http://127.0.0.1:5080/.</summary>
    public Uri address { get; }

    private ServerApp(WebApplication app, NpgsqlDataSource db, ProofRunner? proofs, Uri address)
    {
        this.app = app;
        this.db = db;
        this.proofs = proofs;
        this.address = address;
    }

    /// <summary>Opens the database and starts listening. With <paramref name="handleSignals"/> Ctrl+C and SIGTERM stop it.</summary>
    public static async Task<ServerApp> StartAsync(ServerOptions options, bool handleSignals = false, CancellationToken ct = default)
    {
        var db = await Database.OpenAsync(options.connectionString, ct);
        ProofRunner? proofs = null;
        try
        {
            await Scores.RegisterBoardsAsync(db, options.boards, ct);
            if (options.proof != null) proofs = new ProofRunner(options.proof, options.maxConcurrentProofs, options.proofQueueWait);
            var app = Build(options, db, proofs, handleSignals);
            await app.StartAsync(ct);
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new ServerApp(app, db, proofs, new Uri(bound.EndsWith('/') ? bound : bound + "/"));
        }
        catch
        {
            proofs?.Dispose();
            await db.DisposeAsync();
            throw;
        }
    }

    /// <summary>Waits until the instance is told to stop (a signal, or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        proofs?.Dispose();
        await db.DisposeAsync();
    }

    private static WebApplication Build(ServerOptions options, NpgsqlDataSource db, ProofRunner? proofs, bool handleSignals)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.consoleLog)
        {
            builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        }
        if (!handleSignals) builder.Services.AddSingleton<IHostLifetime, Hosting.QuietLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // A saved game of 1 MiB in base64, with room for a JSON writer that escapes '+' as \u002B;
            // anything larger is refused unread, and the data's own size is checked once decoded.
            k.Limits.MaxRequestBodySize = 3L * options.maxSaveBytes;
            k.Listen(IPAddress.Parse(options.listenAddress), options.port);
        });

        var app = builder.Build();
        var context = new ServerContext(db, options, proofs);
        app.UseExceptionHandler(e => e.Run(async http =>
        {
            var fault = http.Features.Get<IExceptionHandlerFeature>()?.Error;
            var (status, message) = fault switch
            {
                BadHttpRequestException bad => (bad.StatusCode, "the request could not be read"),
                // The database refusing a statement is our fault; not reaching it (or it shutting down) is a passing one.
                PostgresException { IsTransient: false } => (StatusCodes.Status500InternalServerError, "the server failed"),
                NpgsqlException or TimeoutException => (StatusCodes.Status503ServiceUnavailable, "the database is unavailable"),
                _ => (StatusCodes.Status500InternalServerError, "the server failed"),
            };
            http.Response.StatusCode = status;
            await http.Response.WriteAsJsonAsync(new { error = message });
        }));
        app.UseStatusCodePages(async pages =>
        {
            var http = pages.HttpContext;
            if (http.Response.HasStarted || http.Response.ContentLength > 0) return;
            var message = http.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => "no such resource",
                StatusCodes.Status405MethodNotAllowed => "that method is not served here",
                StatusCodes.Status413PayloadTooLarge => "the request is too large",
                _ => "the request failed",
            };
            await http.Response.WriteAsJsonAsync(new { error = message });
        });

        app.MapGet("/healthz", async (HttpContext http) =>
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
                timeout.CancelAfter(TimeSpan.FromSeconds(2));
                await using var cmd = db.CreateCommand("select 1");
                await cmd.ExecuteScalarAsync(timeout.Token);
                return Results.Json(new { status = "ok" });
            }
            catch (Exception e) when (e is NpgsqlException or OperationCanceledException or TimeoutException)
            {
                return ApiError.Unavailable("the database does not answer");
            }
        });
        PlayerEndpoints.Map(app, context);
        SaveEndpoints.Map(app, context);
        LeaderboardEndpoints.Map(app, context);
        return app;
    }
}
