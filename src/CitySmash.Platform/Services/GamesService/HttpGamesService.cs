using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace CitySmash.Platform;

/// <summary>
/// The games service on a games server over HTTP, shared by every player of that server: the first
/// sign-in registers the local player and keeps the player's id and token in the data directory;
/// saved games, scores and the leaderboard screen go through the server. Every request runs off the
/// frame thread with a time limit and posts its answer to the main thread, so a slow or absent
/// server never holds a frame up; a request that fails answers failure as the local service does.
/// </summary>
public sealed class HttpGamesService : IGamesService, IDisposable
{
    /// <summary>How long one request may take before it answers failure.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(8);

    /// <summary>How many of the best players the leaderboard screen lists (the viewer's own row comes on top of them).</summary>
    public const int ScreenRows = LocalGamesService.ScreenRows;

    /// <summary>The longest player name the server takes, in characters (code points).</summary>
    public const int MaxNameLength = 64;

    private const int MaxPlayerFileLength = 64 * 1024;

    private readonly HttpClient http;
    private readonly string? playerFile;
    private readonly CancellationTokenSource stop = new();
    private readonly ConditionalWeakTable<SavedGame, byte[]> fetched = new();
    private readonly Dictionary<string, PlayedClock> clocks = new(StringComparer.Ordinal);
    private GamesServiceOptions options = new(savedGames: true, debugLog: false);
    private Player? me;
    private string? lastLeaderboard;
    private List<Action<bool>>? signingIn;
    private int pending;

    /// <param name="server">The server's base address.</param>
    /// <param name="playerFile">Where the sign-in is kept; a file named after the server in the data directory when null.</param>
    /// <param name="handler">The HTTP handler (tests); the platform's, with normal certificate checks, when null.</param>
    /// <param name="timeout">The time limit of one request; <see cref="DefaultTimeout"/> when null.</param>
    public HttpGamesService(Uri server, string? playerFile = null, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        this.server = new Uri(server.AbsoluteUri.EndsWith('/') ? server.AbsoluteUri : server.AbsoluteUri + "/");
        this.playerFile = playerFile;
        requestTimeout = timeout ?? DefaultTimeout;
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        http.Timeout = Timeout.InfiniteTimeSpan;
        http.BaseAddress = this.server;
    }

    public Uri server { get; }

    public TimeSpan requestTimeout { get; }

    /// <summary>The file that keeps this install's sign-in on this server.</summary>
    public string PlayerFilePath => playerFile ?? Path.Combine(Application.persistentDataPath, PlayerFileName(server));

    /// <summary>Opens the leaderboard screen; the embedded screen over the game unless a host sets another.</summary>
    public Action<LeaderboardView> showScreen { get; set; } = static view => LeaderboardScreen.Open(view);

    /// <summary>The view the last <see cref="ShowLeaderboard"/> opened.</summary>
    public LeaderboardView? lastShown { get; private set; }

    /// <summary>
    /// The replay that proves a score, asked for at each report (score, board id) on the request's
    /// thread; null sends the score alone, which a proven board refuses.
    /// </summary>
    public Func<long, string, byte[]?>? proofOf { get; set; }

    /// <summary>The signed-in player's id on the server, or null.</summary>
    public long? playerId => me?.id;

    /// <summary>Requests made and not yet answered.</summary>
    public int pendingRequests => Volatile.Read(ref pending);

    public bool IsSignedIn => me != null;
    public string UserName => me?.name ?? "";

    public void Configure(GamesServiceOptions options) => this.options = options;

    public void Activate() => GamesService.active = this;

    /// <summary>The sign-in file's name for a server: one per server, so that a second server is a second sign-in.</summary>
    public static string PlayerFileName(Uri server)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(server.AbsoluteUri.TrimEnd('/')));
        return "GamesServer-" + Convert.ToHexStringLower(hash.AsSpan(0, 6)) + ".player";
    }

    // ---- sign-in ---------------------------------------------------------------------------------

    public void SignIn(Action<bool> callback)
    {
        // A second sign-in asked for while one is under way waits for it: one player, one registration.
        if (signingIn != null)
        {
            signingIn.Add(callback);
            return;
        }
        signingIn = [callback];
        var name = PlayerName(LocalGamesService.LocalProfileName());
        var file = PlayerFilePath;
        Run(async token =>
        {
            var kept = ReadPlayerFile(file, server);
            if (kept != null)
            {
                // A kept sign-in needs no new player, only a server that answers.
                using var health = await http.GetAsync("healthz", token).ConfigureAwait(false);
                return health.IsSuccessStatusCode ? new SignInResult(kept, null) : throw new ServerAnswer(health.StatusCode);
            }
            using var response = await SendAsync(HttpMethod.Post, "v1/players", null, Json(w => w.WriteString("name", name)), token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.Created) throw new ServerAnswer(response.StatusCode);
            using var doc = await ReadJsonAsync(response, token).ConfigureAwait(false);
            var player = new Player(doc.RootElement.GetProperty("id").GetInt64(), name, doc.RootElement.GetProperty("token").GetString() ?? throw new FormatException("no token"));
            string? keepFailure = null;
            try
            {
                WritePlayerFile(file, server, player);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                keepFailure = e.GetType().Name;
            }
            return new SignInResult(player, keepFailure);
        }, result =>
        {
            me = result.player;
            if (result.keepFailure != null) Debug.LogWarning($"games server: signed in, but the sign-in could not be kept in the data directory ({result.keepFailure}); the next start registers again");
            Trace("signed in");
            SignedIn(true);
        }, e =>
        {
            Debug.LogWarning($"games server: sign-in failed ({Describe(e)})");
            SignedIn(false);
        });
    }

    private void SignedIn(bool ok)
    {
        var waiting = signingIn ?? [];
        signingIn = null;
        foreach (var callback in waiting) callback(ok);
    }

    // ---- saved games -----------------------------------------------------------------------------

    public void OpenSavedGame(string name, SavedGameSource source, SavedGameConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> callback)
    {
        if (me == null) { GamesService.Answer(() => callback(SavedGameStatus.AuthenticationError, null)); return; }
        if (!options.savedGames || !ValidName(name)) { GamesService.Answer(() => callback(SavedGameStatus.BadInputError, null)); return; }
        var player = me;
        Run(async token =>
        {
            using var response = await SendAsync(HttpMethod.Get, "v1/saves/" + Uri.EscapeDataString(name), player, null, token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NotFound) return (0L, Array.Empty<byte>());
            if (response.StatusCode != HttpStatusCode.OK) throw new ServerAnswer(response.StatusCode);
            using var doc = await ReadJsonAsync(response, token).ConfigureAwait(false);
            return ReadSave(doc.RootElement);
        }, copy =>
        {
            var game = new SavedGame(name, TimeSpan.FromMilliseconds(copy.Item1), DateTime.UtcNow, this);
            fetched.AddOrUpdate(game, copy.Item2);
            if (!clocks.ContainsKey(name)) clocks[name] = new PlayedClock(copy.Item1, Runtime.Current.realtime);
            Trace("opened a saved game");
            callback(SavedGameStatus.Success, game);
        }, e => callback(Failed(e, player), null));
    }

    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]> callback)
    {
        var status = me == null ? SavedGameStatus.AuthenticationError
            : Mine(game) && fetched.TryGetValue(game, out _) ? SavedGameStatus.Success : SavedGameStatus.BadInputError;
        var data = status == SavedGameStatus.Success && fetched.TryGetValue(game, out var bytes) ? (byte[])bytes.Clone() : Array.Empty<byte>();
        if (status == SavedGameStatus.Success) Trace($"read a saved game of {data.Length} bytes");
        GamesService.Answer(() => callback(status, data));
    }

    /// <summary>
    /// Sends the bytes up. The server keeps the copy with the longer played time, so each commit
    /// carries the played time of the copy this game opened first plus the time the game has run
    /// since, and more than its own last commit: a device that has played longer wins, and this
    /// game's later saves replace its earlier ones.
    /// </summary>
    public void CommitSavedGame(SavedGame game, SavedGameChange change, byte[] data, Action<SavedGameStatus, SavedGame?> callback)
    {
        if (me == null) { GamesService.Answer(() => callback(SavedGameStatus.AuthenticationError, null)); return; }
        if (!Mine(game) || data == null || !clocks.TryGetValue(game.name, out var clock)) { GamesService.Answer(() => callback(SavedGameStatus.BadInputError, null)); return; }
        game.isOpen = false;
        var played = change.playedTime is { } set ? (long)set.TotalMilliseconds : clock.Next(Runtime.Current.realtime);
        var player = me;
        var body = Json(w =>
        {
            w.WriteNumber("playedMs", played);
            w.WriteString("data", Convert.ToBase64String(data));
        });
        Run(async token =>
        {
            using var response = await SendAsync(HttpMethod.Put, "v1/saves/" + Uri.EscapeDataString(game.name), player, body, token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK) throw new ServerAnswer(response.StatusCode);
            using var doc = await ReadJsonAsync(response, token).ConfigureAwait(false);
            return ReadSave(doc.RootElement).Item1;
        }, kept =>
        {
            Trace($"committed a saved game of {data.Length} bytes");
            callback(SavedGameStatus.Success, new SavedGame(game.name, TimeSpan.FromMilliseconds(kept), DateTime.UtcNow, this) { isOpen = false });
        }, e => callback(Failed(e, player), null));
    }

    // ---- leaderboards ----------------------------------------------------------------------------

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        if (me == null || !ValidName(leaderboardId)) { GamesService.Answer(() => callback(false)); return; }
        lastLeaderboard = leaderboardId;
        var player = me;
        var proof = proofOf;
        Run(async token =>
        {
            // The proof is read from files: off the frame thread, like the request.
            var replay = proof?.Invoke(score, leaderboardId);
            var body = Json(w =>
            {
                w.WriteNumber("score", score);
                if (replay != null) w.WriteString("replay", Convert.ToBase64String(replay));
            });
            using var response = await SendAsync(HttpMethod.Post, BoardPath(leaderboardId) + "/scores", player, body, token).ConfigureAwait(false);
            return response.StatusCode == HttpStatusCode.Created ? true : throw new ServerAnswer(response.StatusCode);
        }, _ =>
        {
            Trace("reported a score");
            callback(true);
        }, e =>
        {
            Failed(e, player);
            callback(false);
        });
    }

    public void ShowLeaderboard()
    {
        if (me == null || lastLeaderboard == null) return;
        var board = lastLeaderboard;
        var player = me;
        Run(async token => await LoadViewAsync(board, player, token).ConfigureAwait(false), view =>
        {
            lastShown = view;
            showScreen(view);
        }, e => Failed(e, player));
    }

    /// <summary>
    /// A board as the screen shows it: the server's best <see cref="ScreenRows"/> players, then the
    /// viewer's own row when it is further down.
    /// </summary>
    private async Task<LeaderboardView> LoadViewAsync(string board, Player player, CancellationToken token)
    {
        var path = BoardPath(board);
        var topTask = SendAsync(HttpMethod.Get, path + "/top?count=" + ScreenRows.ToString(CultureInfo.InvariantCulture), null, null, token);
        var ownTask = SendAsync(HttpMethod.Get, path + "/players/" + player.id.ToString(CultureInfo.InvariantCulture), null, null, token);
        using var top = await topTask.ConfigureAwait(false);
        using var own = await ownTask.ConfigureAwait(false);
        if (top.StatusCode != HttpStatusCode.OK) throw new ServerAnswer(top.StatusCode);
        var rows = new List<LeaderboardRow>();
        using (var doc = await ReadJsonAsync(top, token).ConfigureAwait(false))
        {
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                if (rows.Count >= ScreenRows) break;
                rows.Add(ReadRow(row, player.id));
            }
        }
        if (own.StatusCode == HttpStatusCode.OK && !rows.Exists(r => r.isSelf))
        {
            using var doc = await ReadJsonAsync(own, token).ConfigureAwait(false);
            rows.Add(ReadRow(doc.RootElement, player.id));
        }
        else if (own.StatusCode is not (HttpStatusCode.OK or HttpStatusCode.NotFound)) throw new ServerAnswer(own.StatusCode);
        return new LeaderboardView("Stage ranking", rows);
    }

    private static LeaderboardRow ReadRow(JsonElement row, long viewer)
    {
        var id = row.GetProperty("id").GetInt64();
        return new LeaderboardRow(row.GetProperty("rank").GetInt32(), row.GetProperty("name").GetString() ?? "", row.GetProperty("score").GetInt64(), id == viewer);
    }

    // ---- waiting and ending ----------------------------------------------------------------------

    /// <summary>Waits until every request made so far has answered (posted to the frame thread): for tools and tests.</summary>
    public bool WaitForAnswers(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref pending) == 0, timeout);

    /// <summary>Stops the requests under way (they answer nothing) and closes the connections.</summary>
    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        http.Dispose();
        stop.Dispose();
    }

    // ---- requests --------------------------------------------------------------------------------

    /// <summary>Runs the work on the thread pool under the time limit and posts its result or failure to this runtime.</summary>
    private void Run<T>(Func<CancellationToken, Task<T>> work, Action<T> answer, Action<Exception> failed)
    {
        var runtime = Runtime.Current;
        CancellationToken stopping;
        try { stopping = stop.Token; }
        catch (ObjectDisposedException e) { runtime.Post(() => failed(e)); return; }
        Interlocked.Increment(ref pending);
        _ = Task.Run(async () =>
        {
            try
            {
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(stopping);
                limit.CancelAfter(requestTimeout);
                try
                {
                    var result = await work(limit.Token).ConfigureAwait(false);
                    runtime.Post(() => answer(result));
                }
                catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
                {
                    runtime.Post(() => failed(new TimeoutException()));
                }
                catch (Exception e) when (!stopping.IsCancellationRequested)
                {
                    runtime.Post(() => failed(e));
                }
            }
            catch (Exception)
            {
                // Disposed while the request was under way: nobody waits for its answer.
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        });
    }

    private Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, Player? player, byte[]? json, CancellationToken token)
    {
        var request = new HttpRequestMessage(method, path);
        if (player != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.token);
        if (json != null)
        {
            request.Content = new ByteArrayContent(json);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        return SendOwned(request, token);
    }

    private async Task<HttpResponseMessage> SendOwned(HttpRequestMessage request, CancellationToken token)
    {
        using (request) return await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
    }

    private static async Task<JsonDocument> ReadJsonAsync(HttpResponseMessage response, CancellationToken token)
    {
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return await JsonDocument.ParseAsync(body, default, token).ConfigureAwait(false);
    }

    private static (long, byte[]) ReadSave(JsonElement copy) =>
        (copy.GetProperty("playedMs").GetInt64(), Convert.FromBase64String(copy.GetProperty("data").GetString() ?? ""));

    private static byte[] Json(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string BoardPath(string board) => "v1/leaderboards/" + Uri.EscapeDataString(board);

    /// <summary>
    /// The answer for a failed request, logged in one line (never with the token). A refused token
    /// means the server no longer knows this player: the sign-in is dropped and set aside, and the
    /// next sign-in registers anew.
    /// </summary>
    private SavedGameStatus Failed(Exception e, Player player)
    {
        Debug.LogWarning($"games server: a request failed ({Describe(e)})");
        if (e is ServerAnswer { status: HttpStatusCode.Unauthorized })
        {
            if (ReferenceEquals(me, player)) me = null;
            try
            {
                if (File.Exists(PlayerFilePath)) File.Move(PlayerFilePath, PlayerFilePath + ".refused-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture), overwrite: true);
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException) { }
            return SavedGameStatus.AuthenticationError;
        }
        return e switch
        {
            TimeoutException => SavedGameStatus.TimeoutError,
            ServerAnswer { status: HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge } => SavedGameStatus.BadInputError,
            _ => SavedGameStatus.InternalError,
        };
    }

    private static string Describe(Exception e) => e switch
    {
        ServerAnswer a => "HTTP " + ((int)a.status).ToString(CultureInfo.InvariantCulture),
        TimeoutException => "no answer in time",
        HttpRequestException h => h.HttpRequestError.ToString(),
        _ => e.GetType().Name,
    };

    private bool Mine(SavedGame? game) => game != null && game.isOpen && ReferenceEquals(game.owner, this);

    private static bool ValidName(string? name) => !string.IsNullOrWhiteSpace(name) && name.Length <= 100;

    /// <summary>The name the server registers: control characters become spaces, at most <see cref="MaxNameLength"/> characters, "Player" when blank.</summary>
    public static string PlayerName(string name)
    {
        var b = new StringBuilder();
        var count = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (count == MaxNameLength) break;
            b.Append(Rune.IsControl(rune) ? " " : rune.ToString());
            count++;
        }
        var clean = b.ToString().Trim();
        return clean.Length == 0 ? "Player" : clean;
    }

    private void Trace(string line)
    {
        if (options.debugLog) Debug.Log("games server: " + line);
    }

    // ---- the kept sign-in ------------------------------------------------------------------------

    /// <summary>The kept sign-in, or null when there is none for this server or it cannot be read (then a new player is registered).</summary>
    private static Player? ReadPlayerFile(string path, Uri server)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null || info.Length > MaxPlayerFileLength) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.GetProperty("server").GetString() != server.AbsoluteUri) return null;
            var token = root.GetProperty("token").GetString();
            var name = root.GetProperty("name").GetString();
            return string.IsNullOrEmpty(token) || string.IsNullOrEmpty(name) ? null : new Player(root.GetProperty("id").GetInt64(), name, token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes the sign-in as the save is written: a temporary file of its own, readable by the user alone, flushed, then renamed into place.</summary>
    private static void WritePlayerFile(string path, Uri server, Player player)
    {
        var bytes = Json(w =>
        {
            w.WriteString("server", server.AbsoluteUri);
            w.WriteNumber("id", player.id);
            w.WriteString("name", player.name);
            w.WriteString("token", player.token);
        });
        RegularFile.ReplaceAtomically(path, bytes, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>A signed-in player; the token never leaves this class but in the Authorization header and the kept file.</summary>
    private sealed class Player(long id, string name, string token)
    {
        public readonly long id = id;
        public readonly string name = name;
        public readonly string token = token;

        public override string ToString() => $"player {id}";
    }

    private sealed record SignInResult(Player player, string? keepFailure);

    /// <summary>A status the request did not want.</summary>
    private sealed class ServerAnswer(HttpStatusCode status) : Exception("HTTP " + (int)status)
    {
        public readonly HttpStatusCode status = status;
    }

    /// <summary>The played time of one saved game as this game counts it.</summary>
    private sealed class PlayedClock(long baseMs, double baseRealtime)
    {
        private long lastSent = -1;

        public long Next(double realtime)
        {
            var played = baseMs + (long)Math.Max(0, (realtime - baseRealtime) * 1000.0);
            lastSent = Math.Max(played, lastSent + 1);
            return lastSent;
        }
    }
}
