/*
 * Starts a server in-process for a test and talks to it through a real HttpClient, so requests
 * cross the HTTP stack. StartAsync is the only way in, since the constructor is private and needs
 * a running app. Most helpers assert the expected status before parsing, so a refused request
 * fails there and not later on a missing property. SendAsync returns the raw response instead, for
 * tests that expect errors and pass it to AssertError.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using CitySmash.Server.Data;
using CitySmash.Server.Proof;

namespace CitySmash.Server.Tests;

/// <summary>
/// A real server instance for one test: its own database in the run's cluster, listening on a free
/// loopback port, called over HTTP like any client.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public readonly ServerApp app;
    public readonly HttpClient http;
    public readonly string connectionString;

    private TestServer(ServerApp app, string connectionString)
    {
        this.app = app;
        this.connectionString = connectionString;
        http = new HttpClient { BaseAddress = app.address, Timeout = TimeSpan.FromMinutes(2) };
    }

    public static async Task<TestServer> StartAsync(IScoreProof? proof = null, string? connectionString = null, params BoardSpec[] boards)
    {
        // Passing the connection string of an earlier instance starts a server on that same
        // database; otherwise a new one is taken from the cluster.
        connectionString ??= TestCluster.NewDatabase();
        var options = new ServerOptions
        {
            connectionString = connectionString,
            port = 0,
            boards = boards.Length > 0 ? boards : [new BoardSpec("open", false), new BoardSpec("proven", true)],
            proof = proof,
            consoleLog = false,
        };
        return new TestServer(await ServerApp.StartAsync(options), connectionString);
    }

    /// <summary>Registers a player; returns its id and token.</summary>
    public async Task<(long id, string token)> RegisterAsync(string name)
    {
        using var answer = await http.PostAsJsonAsync("v1/players", new { name });
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = await Json(answer);
        return (body.GetProperty("id").GetInt64(), body.GetProperty("token").GetString()!);
    }

    /// <summary>Sends a request with a JSON body (raw text, or an object to serialise) and an optional token.</summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, object? body = null, string? token = null)
    {
        var request = new HttpRequestMessage(method, path);
        // A string goes out unchanged, never quoted as a JSON string, so a test can send malformed
        // JSON. A null body leaves the request without content.
        if (body is string raw) request.Content = new StringContent(raw, System.Text.Encoding.UTF8, "application/json");
        else if (body != null) request.Content = JsonContent.Create(body);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request);
    }

    public async Task<JsonElement> PostScoreAsync(string token, long score, string board = "open", string? replay = null)
    {
        // The replay property is left out altogether when null, not sent as a JSON null.
        using var answer = await SendAsync(HttpMethod.Post, $"v1/leaderboards/{board}/scores", replay == null ? new { score } : new { score, replay }, token);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return await Json(answer);
    }

    public async Task<List<(long rank, long id, string name, long score)>> TopAsync(string board = "open", int? count = null)
    {
        // A null count sends no query at all, leaving the choice to the server; a count of 5
        // requests "top?count=5".
        using var answer = await http.GetAsync($"v1/leaderboards/{board}/top" + (count is { } n ? $"?count={n}" : ""));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (await Json(answer)).EnumerateArray().Select(Row).ToList();
    }

    public static (long rank, long id, string name, long score) Row(JsonElement e) =>
        (e.GetProperty("rank").GetInt64(), e.GetProperty("id").GetInt64(), e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64());

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so callers may keep it after the document
    /// and the response are gone.
    /// </summary>
    public static async Task<JsonElement> Json(HttpResponseMessage answer) =>
        JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();

    /// <summary>Checks an error answer: its status and the one-line error shape.</summary>
    public static async Task AssertError(HttpResponseMessage answer, HttpStatusCode status)
    {
        Assert.Equal(status, answer.StatusCode);
        var body = await Json(answer);
        Assert.Equal(JsonValueKind.Object, body.ValueKind);
        // GetProperty throws if "error" is missing, which also fails the test.
        var line = body.GetProperty("error").GetString();
        Assert.False(string.IsNullOrWhiteSpace(line));
        Assert.DoesNotContain('\n', line);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, closing its connections before the server stops. The database is
        // not dropped here.
        http.Dispose();
        await app.DisposeAsync();
    }
}
