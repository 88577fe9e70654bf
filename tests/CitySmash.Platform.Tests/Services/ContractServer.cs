/*
 * Answers HTTP requests on a loopback port from in-memory tables, so service tests can talk to a
 * real socket. The constructor fills the boards and starts Serve, which accepts connections and
 * gives each to Handle on its own task. Handle waits for the stall gate, notes the request, and
 * sends back the status and JSON that Route picks. Tests reach the same tables through the Set,
 * Add and Save methods, so the tables are used under one lock once the listener runs. Dispose ends
 * the accept loop by closing the listener.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CitySmash.Platform.Tests.Services;

/// <summary>
/// A small games server in the test, on loopback, that answers as the games-server API does:
/// players with bearer tokens, saved games where the longer played time wins, boards that keep
/// each player's best (a proven board wants a replay), ranks shared by ties. It notes every
/// request and can be told to stall or to fail its health check.
/// </summary>
internal sealed class ContractServer : IDisposable
{
    public sealed record PlayerRow(long id, string name, string token);

    private readonly HttpListener listener = new();
    /// <summary>
    /// Guards the tables, the request notes and the order counter. Route holds it for a whole
    /// request, so each one sees and changes the tables as a single step.
    /// </summary>
    private readonly object gate = new();
    private readonly List<PlayerRow> players = new();
    /// <summary>
    /// The data is kept as Base64 text, the form it has on the wire; SetSave and Save convert from
    /// and to bytes.
    /// </summary>
    private readonly Dictionary<(long player, string name), (long playedMs, string data)> saves = new();
    private readonly Dictionary<string, bool> boards = new(StringComparer.Ordinal);
    /// <summary>
    /// The order is a running number taken when the score was stored. It settles ties in the top
    /// list, earlier first.
    /// </summary>
    private readonly Dictionary<(string board, long player), (long score, long order)> scores = new();
    private readonly List<string> requests = new();
    private readonly List<string> bodies = new();
    /// <summary>
    /// Starts set, so requests pass straight through until Stall is called.
    /// </summary>
    private readonly ManualResetEventSlim released = new(true);
    private long order;

    public ContractServer(params (string id, bool proven)[] boardList)
    {
        // The boards are filled without the lock, which works because the listener has not started
        // yet.
        foreach (var (id, proven) in boardList) boards[id] = proven;
        var port = FreePort();
        // The closing slash is required: HttpListener refuses a prefix that does not end in one.
        address = new Uri($"http://127.0.0.1:{port}/");
        listener.Prefixes.Add(address.AbsoluteUri);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public Uri address { get; }

    /// <summary>False: the health check answers 503, as when the database is down.</summary>
    public volatile bool healthy = true;

    /// <summary>Whether a posted replay proves its score; every replay does unless a test says otherwise.</summary>
    public Func<byte[], long, bool> proves = static (_, _) => true;

    /// <summary>Every request as "METHOD /path".</summary>
    public string[] Requests { get { lock (gate) return requests.ToArray(); } }

    /// <summary>Every request body, in order.</summary>
    public string[] Bodies { get { lock (gate) return bodies.ToArray(); } }

    public PlayerRow[] Players { get { lock (gate) return players.ToArray(); } }

    /// <summary>Holds every request until <see cref="Release"/>.</summary>
    public void Stall() => released.Reset();

    public void Release() => released.Set();

    /// <summary>A port on loopback that nothing listens on (for an absent server).</summary>
    public static int FreePort()
    {
        // Port 0 asks the system to pick an unused port, which is read back before the probe is
        // stopped.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public PlayerRow AddPlayer(string name)
    {
        lock (gate)
        {
            // Ids count up from 1 and stay unique because players are never removed. The token is
            // 16 random bytes as 32 hex digits.
            var row = new PlayerRow(players.Count + 1, name, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
            players.Add(row);
            return row;
        }
    }

    public void SetScore(string board, long player, long score)
    {
        // Overwrites whatever is there, even a better score, unlike the posting route. The player
        // must exist, since RowJson looks up the name.
        lock (gate) scores[(board, player)] = (score, ++order);
    }

    public void SetSave(long player, string name, long playedMs, byte[] data)
    {
        // Replaces the stored copy whatever its played time, so a test can also plant a shorter
        // one.
        lock (gate) saves[(player, name)] = (playedMs, Convert.ToBase64String(data));
    }

    public (long playedMs, byte[] data)? Save(long player, string name)
    {
        lock (gate) return saves.TryGetValue((player, name), out var s) ? (s.playedMs, Convert.FromBase64String(s.data)) : null;
    }

    public void Dispose()
    {
        // Handlers held by a stall are let go first; otherwise they would go on blocking their
        // threads after the listener is closed.
        released.Set();
        listener.Close();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending accept throw one of these, which is the
            // normal way out of the loop.
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Each request gets its own task, so a stalled one does not keep the next from being
            // accepted.
            _ = Task.Run(() => Handle(context));
        }
    }

    private void Handle(HttpListenerContext context)
    {
        try
        {
            // The wait comes before the note, so a stalled request shows up in Requests only after
            // Release.
            released.Wait();
            var request = context.Request;
            var body = new StreamReader(request.InputStream, Encoding.UTF8).ReadToEnd();
            var path = request.Url!.AbsolutePath;
            // Both lists grow under one lock, so the same index in Requests and Bodies means the
            // same request.
            lock (gate)
            {
                requests.Add(request.HttpMethod + " " + path);
                bodies.Add(body);
            }
            // The path is split before it is unescaped, so a slash encoded inside a name can't
            // turn into an extra segment.
            var (status, json) = Route(request.HttpMethod, path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString).ToArray(), request, body);
            var bytes = Encoding.UTF8.GetBytes(json);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }

    private (int, string) Route(string method, string[] p, HttpListenerRequest request, string body)
    {
        lock (gate)
        {
            switch (method, p.Length)
            {
                case ("GET", 1) when p[0] == "healthz":
                    return healthy ? (200, "{\"status\":\"ok\"}") : (503, Error("the database does not answer"));
                case ("POST", 2) when p[1] == "players":
                {
                    var name = JsonNode.Parse(body)?["name"]?.GetValue<string>();
                    // Length is counted in Unicode scalar values, not chars: an emoji stored as a
                    // surrogate pair counts once towards the 64. A missing name counts as 0.
                    var length = name?.EnumerateRunes().Count() ?? 0;
                    if (name == null || length is < 1 or > 64 || string.IsNullOrWhiteSpace(name) || name.Any(char.IsControl)) return (400, Error("bad name"));
                    var row = new PlayerRow(players.Count + 1, name, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
                    players.Add(row);
                    return (201, $"{{\"id\":{row.id},\"token\":\"{row.token}\"}}");
                }
                case ("GET" or "PUT", 3) when p[1] == "saves":
                {
                    var player = Bearer(request);
                    if (player == null) return (401, Error("no or bad token"));
                    // The player comes from the token, not the path, so a caller reaches only
                    // their own saves.
                    var key = (player.id, p[2]);
                    if (method == "GET")
                        return saves.TryGetValue(key, out var copy) ? (200, SaveJson(copy)) : (404, Error("no saved game"));
                    var doc = JsonNode.Parse(body)!;
                    var sent = (doc["playedMs"]!.GetValue<long>(), doc["data"]!.GetValue<string>());
                    // Only a strictly longer played time replaces the copy. With 5000 ms stored,
                    // sending 4000 or 5000 leaves it alone, and the answer carries the stored copy
                    // so the client learns which one won.
                    if (!saves.TryGetValue(key, out var kept) || sent.Item1 > kept.playedMs) saves[key] = kept = sent;
                    return (200, SaveJson(kept));
                }
                case ("POST", 4) when p[1] == "leaderboards" && p[3] == "scores":
                {
                    var player = Bearer(request);
                    if (player == null) return (401, Error("no or bad token"));
                    if (!boards.TryGetValue(p[2], out var proven)) return (404, Error("no such board"));
                    var doc = JsonNode.Parse(body)!;
                    var score = doc["score"]!.GetValue<long>();
                    var replay = doc["replay"]?.GetValue<string>();
                    if (proven && replay == null) return (422, Error("a replay is needed"));
                    // A replay is checked whenever one is sent, even on a board that does not
                    // demand it. The callback runs with the lock held, so it must not wait for
                    // another thread that needs this server's tables.
                    if (replay != null && !proves(Convert.FromBase64String(replay), score)) return (422, Error("the replay does not prove the score"));
                    // An equal score keeps the old entry and its order, so repeating a best does
                    // not move the player behind others who tied later.
                    if (!scores.TryGetValue((p[2], player.id), out var best) || score > best.score) scores[(p[2], player.id)] = (score, ++order);
                    // The row shows the player's best, which may be higher than the score just
                    // posted.
                    return (201, RowJson(p[2], player.id));
                }
                case ("GET", 4) when p[1] == "leaderboards" && p[3] == "top":
                {
                    if (!boards.ContainsKey(p[2])) return (404, Error("no such board"));
                    var count = int.Parse(request.QueryString["count"] ?? "10", CultureInfo.InvariantCulture);
                    var top = scores.Where(s => s.Key.board == p[2]).OrderByDescending(s => s.Value.score).ThenBy(s => s.Value.order).Take(count);
                    return (200, "[" + string.Join(",", top.Select(s => RowJson(p[2], s.Key.player))) + "]");
                }
                case ("GET", 5) when p[1] == "leaderboards" && p[3] == "players":
                {
                    var id = long.Parse(p[4], CultureInfo.InvariantCulture);
                    return scores.ContainsKey((p[2], id)) ? (200, RowJson(p[2], id)) : (404, Error("no score"));
                }
                default:
                    return (404, Error("no such route"));
            }
        }
    }

    /// <summary>
    /// Gives null for a missing header, another scheme or an unknown token. It reads the players,
    /// so call it with the lock held.
    /// </summary>
    private PlayerRow? Bearer(HttpListenerRequest request)
    {
        var header = request.Headers["Authorization"];
        if (header == null || !header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var token = header["Bearer ".Length..];
        return players.FirstOrDefault(p => p.token == token);
    }

    /// <summary>
    /// The player must already have a score on this board, or the lookup throws; callers check or
    /// store one first.
    /// </summary>
    private string RowJson(string board, long player)
    {
        var score = scores[(board, player)].score;
        // Rank is one more than the number of strictly higher scores, so 90, 90 and 70 rank 1, 1
        // and 3.
        var rank = 1 + scores.Count(s => s.Key.board == board && s.Value.score > score);
        var name = players.First(p => p.id == player).name;
        return $"{{\"rank\":{rank},\"id\":{player},\"name\":{JsonSerializer.Serialize(name)},\"score\":{score}}}";
    }

    /// <summary>
    /// The data goes in unescaped, which works for Base64 because its alphabet has no character
    /// that JSON needs escaped.
    /// </summary>
    private static string SaveJson((long playedMs, string data) copy) => $"{{\"playedMs\":{copy.playedMs},\"data\":\"{copy.data}\"}}";

    private static string Error(string line) => $"{{\"error\":\"{line}\"}}";
}
