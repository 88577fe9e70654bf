/*
 * Drives HttpGamesService against a ContractServer running in the test, so that sign-in, saved
 * games, leaderboards and the choice of client are checked through real requests. Service builds
 * clients that share one temporary data directory, which makes a second client stand for a restart
 * of the game that finds the player file of the first. The service answers through callbacks
 * delivered on a frame of the HeadlessHost; Ask and the small helpers over it turn such a callback
 * into a plain return value. Tests then compare that value with what the server holds, what it was
 * asked, and what was logged. Apart from the name and client-choice tests, a successful sign-in
 * has to come before the requests that should succeed.
 */
using System.Text;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Services;

/// <summary>The games service over HTTP against a server in the test that follows the games-server API.</summary>
public sealed class HttpGamesServiceTests : IDisposable
{
    private const string Board = "stage board";
    private const string ProvenBoard = "proven board";
    private static readonly TimeSpan Patience = ServiceAnswers.Patience;

    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-http-").FullName;
    private readonly HeadlessHost host;
    /// <summary>
    /// Two boards: the flag is true for the one that accepts a score only with a proof, which the
    /// proven-board test relies on.
    /// </summary>
    private readonly ContractServer server = new((Board, false), (ProvenBoard, true));
    private readonly List<HttpGamesService> services = new();
    /// <summary>
    /// Filled by the Debug.logged handler from the constructor; tests search it for warnings and
    /// for a leaked token.
    /// </summary>
    private readonly List<(Debug.Level level, string line)> log = new();

    public HttpGamesServiceTests()
    {
        // The field initialisers have already run here, so dir exists when the setup points the
        // persistent data path at it. The profile name set last is the one the server is expected
        // to register.
        host = new HeadlessHost(setup: () =>
        {
            Application.SetPersistentDataPath(dir);
            Debug.console = null;
            Debug.logged += (level, line) => log.Add((level, line));
            Settings.Set(LocalGamesService.ProfileSetting, "Tester");
        });
    }

    public void Dispose()
    {
        // Clients go first, while the server and the host they use still exist. The directory goes
        // last because the player files lie in it.
        foreach (var s in services) s.Dispose();
        server.Dispose();
        host.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A further call without arguments gives a new client over the same server and data directory,
    /// so it picks up the sign-in kept by an earlier one.
    /// </summary>
    private HttpGamesService Service(Uri? at = null, TimeSpan? timeout = null)
    {
        var s = new HttpGamesService(at ?? server.address, timeout: timeout);
        services.Add(s);
        return s;
    }

    /// <summary>
    /// Passes this service's own wait along with the request, since an answer has to arrive and
    /// then be delivered by the host before there is a value to return.
    /// </summary>
    private T Ask<T>(HttpGamesService s, Action<Action<T>> request) => ServiceAnswers.Ask(host, s.WaitForAnswers, request);

    private bool SignIn(HttpGamesService s) => Ask<bool>(s, s.SignIn);

    /// <summary>
    /// The callback has two arguments while Ask carries a single value, so both are packed into a
    /// tuple. Read and Commit do the same.
    /// </summary>
    private (SavedGameStatus status, SavedGame? game) Open(HttpGamesService s) =>
        Ask<(SavedGameStatus, SavedGame?)>(s, done => s.OpenSavedGame("save", SavedGameSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, (st, g) => done((st, g))));

    private (SavedGameStatus status, string text) Read(HttpGamesService s, SavedGame game) =>
        Ask<(SavedGameStatus, string)>(s, done => s.ReadSavedGame(game, (st, b) => done((st, Encoding.UTF8.GetString(b)))));

    private (SavedGameStatus status, SavedGame? game) Commit(HttpGamesService s, SavedGame game, string text) =>
        Ask<(SavedGameStatus, SavedGame?)>(s, done => s.CommitSavedGame(game, SavedGameChange.None, Encoding.UTF8.GetBytes(text), (st, g) => done((st, g))));

    private bool Report(HttpGamesService s, long score, string board = Board) => Ask<bool>(s, done => s.ReportScore(score, board, done));

    [Fact]
    public void The_first_sign_in_registers_the_player_once_and_keeps_the_token_in_the_data_directory_alone()
    {
        var first = Service();
        Assert.True(SignIn(first));
        var player = Assert.Single(server.Players);
        Assert.Equal(("Tester", "Tester", player.id), (player.name, first.UserName, first.playerId!.Value));
        Assert.Equal(dir, Path.GetDirectoryName(first.PlayerFilePath));
        Assert.Contains(player.token, File.ReadAllText(first.PlayerFilePath));
        // Only the owner may read or write the file that holds the token. The check is left out on
        // Windows, where File.GetUnixFileMode is not supported.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.PlayerFilePath));
        // No temporary file may stay behind next to the player file once the sign-in is done.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // The next start signs in with the kept token: no second player.
        var again = Service();
        Assert.True(SignIn(again));
        Assert.Single(server.Players);
        Assert.Equal(player.id, again.playerId);
        // The exact list shows the two paths through SignIn: without a kept player it registers
        // with the POST, and with one it just asks the health address. An extra request on either
        // path fails here.
        Assert.Equal(["POST /v1/players", "GET /healthz"], server.Requests);

        // Another server is another sign-in, in a file of its own.
        Assert.NotEqual(HttpGamesService.PlayerFileName(server.address), HttpGamesService.PlayerFileName(new Uri("http://example.invalid:1/")));
        Assert.DoesNotContain(log, l => l.line.Contains(player.token, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_sign_ins_asked_for_at_once_register_one_player_and_both_hear_the_answer()
    {
        var s = Service();
        var answers = new List<bool>();
        // Both calls are made before any frame runs, so the second one arrives while the first is
        // still unanswered. It must join that registration rather than start another.
        s.SignIn(answers.Add);
        s.SignIn(answers.Add);
        Assert.True(s.WaitForAnswers(Patience));
        // WaitForAnswers lets the requests finish, but the callbacks are expected after a frame
        // has run.
        host.RunFrame();
        Assert.Equal([true, true], answers);
        Assert.Single(server.Players);
    }

    /// <summary>
    /// Outer blanks are dropped and an inner run of control characters or blanks becomes one space,
    /// so "  Bo\nb\t " gives "Bo b". A name with nothing in it becomes "Player", and SQL text
    /// passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Bo\nb\t ", "Bo b")]
    [InlineData("", "Player")]
    [InlineData("x'); DROP TABLE players;--", "x'); DROP TABLE players;--")]
    public void The_registered_name_is_the_local_one_kept_within_the_servers_rules(string local, string registered)
    {
        Assert.Equal(registered, HttpGamesService.PlayerName(local));
        // The emoji takes two UTF-16 units, so 80 of them have a Length of 160. Counting runes
        // shows that the limit applies to whole characters and that the cut doesn't split a pair.
        var cut = HttpGamesService.PlayerName(string.Concat(Enumerable.Repeat("\U0001F697", 80)));
        Assert.Equal(HttpGamesService.MaxNameLength, cut.EnumerateRunes().Count());
    }

    [Fact]
    public void Saved_games_go_through_the_server_and_the_longer_played_copy_wins()
    {
        var s = Service();
        Assert.True(SignIn(s));
        var (status, game) = Open(s);
        Assert.Equal(SavedGameStatus.Success, status);
        // A game that was never committed opens with Success and reads as empty, not as an error.
        Assert.Equal((SavedGameStatus.Success, ""), Read(s, game!));
        Assert.Equal(SavedGameStatus.Success, Commit(s, game!, "one").status);
        var id = s.playerId!.Value;
        var first = server.Save(id, "save")!.Value;
        Assert.Equal("one", Encoding.UTF8.GetString(first.data));

        // A later save of this game replaces its earlier one, also with no time gone by.
        Assert.Equal(SavedGameStatus.Success, Commit(s, Open(s).game!, "two").status);
        var second = server.Save(id, "save")!.Value;
        Assert.Equal("two", Encoding.UTF8.GetString(second.data));
        // The server keeps the copy with the longer played time, so a commit made right after
        // another must still carry a strictly larger one, or "two" could lose to "one".
        Assert.True(second.playedMs > first.playedMs);

        // Another device has played longer: its copy stays, and the commit answers with it.
        server.SetSave(id, "save", second.playedMs + 3_600_000, "other device"u8.ToArray());
        var (kept, keptGame) = Commit(s, Open(s).game!, "three");
        // Losing to a longer-played copy still counts as Success. The caller learns of it from the
        // returned game, whose played time is the other device's and not its own.
        Assert.Equal(SavedGameStatus.Success, kept);
        Assert.Equal(TimeSpan.FromMilliseconds(second.playedMs + 3_600_000), keptGame!.playedTime);
        Assert.Equal("other device", Read(s, Open(s).game!).text);

        // A handle is good for one commit, and one service's handle means nothing to another.
        var spent = Open(s).game!;
        Commit(s, spent, "four");
        Assert.Equal(SavedGameStatus.BadInputError, Commit(s, spent, "five").status);
        // This handle has a valid name but was built by hand instead of being returned by
        // OpenSavedGame, so the name alone is not enough to read.
        Assert.Equal(SavedGameStatus.BadInputError, Read(s, new SavedGame("save", TimeSpan.Zero, DateTime.UtcNow)).status);
    }

    [Fact]
    public void The_board_shows_other_players_best_first_and_the_viewers_own_row_below_the_listed_places()
    {
        string[] names = ["Ann", "김민준", "O'Brien \"the fast\"", "Zoë"];
        // The others score 100, 99, 98 and so on, two more of them than the screen lists. The
        // viewer's 7 must stay below them all, which puts the viewer at rank ScreenRows + 3; with
        // 10 listed places that would be 12 others and rank 13.
        for (int i = 0; i < HttpGamesService.ScreenRows + 2; i++)
        {
            var other = server.AddPlayer(i < names.Length ? names[i] : $"P{i:00}");
            server.SetScore(Board, other.id, 100 - i);
        }
        var s = Service();
        Assert.True(SignIn(s));
        Assert.True(Report(s, 7));
        Assert.True(Report(s, 3)); // lower than the best: the best stays

        s.ShowLeaderboard();
        // The board has to be fetched first, so no screen may exist straight after the call; it
        // opens on the frame run below.
        Assert.Null(LeaderboardScreen.current);
        Assert.True(s.WaitForAnswers(Patience));
        host.RunFrame();

        var rows = s.lastShown!.rows;
        // One row more than the listed places: the viewer's own, added at the end with its true
        // rank, so ranks jump there.
        Assert.Equal(HttpGamesService.ScreenRows + 1, rows.Count);
        Assert.Equal(names, rows.Take(names.Length).Select(r => r.name));
        Assert.Equal(Enumerable.Range(1, HttpGamesService.ScreenRows), rows.Take(HttpGamesService.ScreenRows).Select(r => r.rank));
        Assert.DoesNotContain(rows.Take(HttpGamesService.ScreenRows), r => r.isSelf);
        Assert.Equal(new LeaderboardRow(HttpGamesService.ScreenRows + 3, "Tester", 7, true), rows[^1]);
        // The texts of a row are rank, name and score, in that order.
        Assert.Equal(["1", "Ann", "100"], LeaderboardScreen.current!.rowTexts[0].Select(t => t.text));
    }

    [Fact]
    public void A_proven_board_takes_a_score_only_with_the_replay_that_proves_it()
    {
        var s = Service();
        Assert.True(SignIn(s));
        // proofOf is not set yet, so the score has no replay to go with it and is refused.
        Assert.False(Report(s, 4, ProvenBoard));

        var replay = new byte[] { 1, 2, 3 };
        s.proofOf = (score, board) => score == 4 && board == ProvenBoard ? replay : null;
        Assert.True(Report(s, 4, ProvenBoard));
        // The replay travels inside the request body as Base64, and the last recorded body is that
        // of the report just made.
        Assert.Contains(Convert.ToBase64String(replay), server.Bodies[^1]);

        // From here the server rejects whatever proof it is given, so the same score and replay
        // that were accepted above now fail.
        server.proves = static (_, _) => false;
        Assert.False(Report(s, 4, ProvenBoard));
        Assert.False(Report(s, 4, "no such board"));
    }

    [Fact]
    public void A_slow_server_answers_a_timeout_on_a_later_frame_and_never_holds_the_call()
    {
        // The timeout is short so that the two stalled requests below give up after about two
        // seconds each, yet it leaves the sign-in before the stall time to succeed.
        var s = Service(timeout: TimeSpan.FromSeconds(2));
        Assert.True(SignIn(s));
        server.Stall();
        Assert.Equal((SavedGameStatus.TimeoutError, (SavedGame?)null), Open(s));
        Assert.False(Report(s, 5));
        server.Release();
        // A timeout says nothing about the token, so it must not sign the player out, unlike a
        // refused token.
        Assert.True(s.IsSignedIn);
        Assert.Contains(log, l => l.level == Debug.Level.Warning && l.line.Contains("no answer in time", StringComparison.Ordinal));
    }

    [Fact]
    public void An_absent_or_failing_server_refuses_sign_in()
    {
        var absent = Service(new Uri($"http://127.0.0.1:{ContractServer.FreePort()}/"));
        Assert.False(SignIn(absent));
        Assert.False(absent.IsSignedIn);
        // Without a sign-in, opening a game answers AuthenticationError and no game.
        Assert.Equal((SavedGameStatus.AuthenticationError, (SavedGame?)null), Open(absent));

        // This sign-in leaves a player file behind. The next client therefore takes the kept-token
        // path, where the unhealthy server must make it fail and leave the user name empty.
        Assert.True(SignIn(Service()));
        server.healthy = false;
        var kept = Service();
        Assert.False(SignIn(kept));
        Assert.Equal("", kept.UserName);
    }

    [Fact]
    public void A_refused_token_signs_out_sets_the_sign_in_aside_and_the_next_sign_in_registers_anew()
    {
        var s = Service();
        // A well-formed player file for this very server, with a token the server never issued.
        // Signing in accepts it, as the kept path asks only the health address, and the first
        // request that uses the token brings the refusal.
        File.WriteAllText(s.PlayerFilePath, $"{{\"server\":\"{server.address.AbsoluteUri}\",\"id\":77,\"name\":\"Tester\",\"token\":\"forgotten\"}}");
        Assert.True(SignIn(s));
        Assert.Equal(77, s.playerId);

        Assert.Equal(SavedGameStatus.AuthenticationError, Open(s).status);
        Assert.False(s.IsSignedIn);
        // The player file is moved aside under a new name, so the next SignIn finds none and
        // registers.
        Assert.Single(Directory.GetFiles(dir, "*.refused-*"));

        Assert.True(SignIn(s));
        Assert.Equal(Assert.Single(server.Players).id, s.playerId);
        Assert.Equal(SavedGameStatus.Success, Open(s).status);
    }

    /// <summary>
    /// Empty text, text that is not JSON, a sign-in for a different server, and one lacking its
    /// server and token. All must lead to a new registration that overwrites the file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"server\":\"http://elsewhere.invalid/\",\"id\":1,\"name\":\"A\",\"token\":\"t\"}")]
    [InlineData("{\"id\":1}")]
    public void A_kept_sign_in_that_is_unreadable_or_of_another_server_registers_anew(string kept)
    {
        var s = Service();
        File.WriteAllText(s.PlayerFilePath, kept);
        Assert.True(SignIn(s));
        Assert.Single(server.Players);
        Assert.Contains(server.Players[0].token, File.ReadAllText(s.PlayerFilePath));
    }

    /// <summary>
    /// A blank setting means local play and is no mistake, so it stays quiet. An address that is
    /// not usable over HTTP also falls back to local play but warns once. A usable one picks the
    /// HTTP client without anything having to listen there.
    /// </summary>
    [Theory]
    [InlineData("", typeof(LocalGamesService), false)]
    [InlineData("   ", typeof(LocalGamesService), false)]
    [InlineData("ftp://example.invalid/", typeof(LocalGamesService), true)]
    [InlineData("not an address", typeof(LocalGamesService), true)]
    [InlineData("http://127.0.0.1:9/", typeof(HttpGamesService), false)]
    [InlineData("https://games.example.invalid/base", typeof(HttpGamesService), false)]
    public void The_server_setting_chooses_the_client(string setting, Type expected, bool warns)
    {
        Settings.Set(GamesService.ServerSetting, setting);
        // Drops what was logged before, so that the count covers just the warnings raised while
        // the client is chosen.
        log.Clear();
        Assert.IsType(expected, GamesService.Client);
        Assert.Equal(warns ? 1 : 0, log.Count(l => l.level == Debug.Level.Warning));
    }
}
