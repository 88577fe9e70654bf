/*
 * Tests LocalGamesService, which keeps saved games and scores in a database file. Service makes
 * clients over one file in a temporary directory, so signing in again stands for a restart or for
 * another profile on the same machine. Requests answer through callbacks: a helper makes the
 * request, Answered waits for the store and runs the frame that delivers the answer, and the
 * helper returns what the callback stored. LoadView is the exception, as it returns its view
 * directly.
 */
using System.Text;
using CitySmash.Platform;

namespace CitySmash.Platform.Tests.Services;

public sealed class LocalGamesServiceTests : IDisposable
{
    /// <summary>
    /// An upper limit for a store that hangs, not a delay; Answered fails the test when the wait
    /// runs out.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-games-").FullName;
    private readonly HeadlessHost host = new();
    private readonly List<LocalGamesService> services = new();

    public LocalGamesServiceTests()
    {
        Debug.console = null;
        Settings.Set(LocalGamesService.ProfileSetting, "Tester");
    }

    public void Dispose()
    {
        // The services are closed before the directory is deleted, because their database file
        // lies inside it.
        foreach (var s in services) s.Dispose();
        host.Dispose();
        Directory.Delete(dir, true);
    }

    private string DbPath => Path.Combine(dir, "games.sqlite");

    /// <summary>
    /// Without a path the shared database is used. The service is only created here, not signed in,
    /// which the signed-out test depends on.
    /// </summary>
    private LocalGamesService Service(string? path = null)
    {
        var s = new LocalGamesService(path ?? DbPath);
        services.Add(s);
        return s;
    }

    /// <summary>Lets the store finish what was asked, then runs the frame that delivers the answers.</summary>
    private void Answered(LocalGamesService s)
    {
        Assert.True(s.WaitForAnswers(Patience));
        host.RunFrame();
    }

    /// <summary>A fresh service over the same file, signed in as a profile: what a restart of the game sees.</summary>
    private LocalGamesService SignedIn(string profile = "Tester")
    {
        // The profile is set before SignIn, so that this service signs in under the given name.
        // Services created earlier stay in use beside it.
        Settings.Set(LocalGamesService.ProfileSetting, profile);
        var s = Service();
        bool? ok = null;
        s.SignIn(r => ok = r);
        // The answer may not come from within the call itself; it has to wait for a frame.
        Assert.Null(ok);
        Answered(s);
        Assert.True(ok);
        return s;
    }

    private (SavedGameStatus, SavedGame?) Open(LocalGamesService s, string name = "save")
    {
        (SavedGameStatus, SavedGame?) result = default;
        s.OpenSavedGame(name, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictStrategy.UseLongestPlaytime, (st, g) => result = (st, g));
        Answered(s);
        return result;
    }

    private (SavedGameStatus, byte[]) Read(LocalGamesService s, SavedGame g)
    {
        (SavedGameStatus, byte[]) result = default;
        s.ReadSavedGame(g, (st, b) => result = (st, b));
        Answered(s);
        return result;
    }

    private SavedGameStatus Commit(LocalGamesService s, SavedGame g, string text)
    {
        // Starts as a failure, so that a callback that never comes can't pass for a successful
        // commit. Report starts from false for the same reason.
        var status = SavedGameStatus.InternalError;
        s.CommitSavedGame(g, SavedGameChange.None, Encoding.UTF8.GetBytes(text), (st, _) => status = st);
        Answered(s);
        return status;
    }

    private bool Report(LocalGamesService s, long score, string board = "board")
    {
        var ok = false;
        s.ReportScore(score, board, r => ok = r);
        Answered(s);
        return ok;
    }

    [Fact]
    public void A_new_saved_game_reads_empty_and_a_commit_outlasts_a_restart()
    {
        var first = SignedIn();
        Assert.Equal("Tester", first.UserName);
        var (status, game) = Open(first);
        Assert.Equal(SavedGameStatus.Success, status);
        // Reading twice also shows that a read does not use up the handle, unlike a commit.
        Assert.Equal((SavedGameStatus.Success, 0), (Read(first, game!).Item1, Read(first, game!).Item2.Length));
        Assert.Equal(SavedGameStatus.Success, Commit(first, game!, "record one"));

        var restarted = SignedIn();
        var (_, again) = Open(restarted);
        var (readStatus, bytes) = Read(restarted, again!);
        Assert.Equal((SavedGameStatus.Success, "record one"), (readStatus, Encoding.UTF8.GetString(bytes)));
    }

    [Fact]
    public void Each_profile_has_its_own_saved_game()
    {
        var a = SignedIn("Ann");
        Commit(a, Open(a).Item2!, "ann's");
        var b = SignedIn("Bob");
        // Both profiles open a game called "save", so an empty read for Bob shows that the profile
        // is part of what identifies a saved game.
        Assert.Empty(Read(b, Open(b).Item2!).Item2);
    }

    [Fact]
    public void Signed_out_requests_fail_and_a_committed_or_foreign_handle_is_refused()
    {
        var signedOut = Service();
        // Requests made while signed out still get an answer, with an error in it, rather than
        // throwing or staying silent.
        Assert.Equal((SavedGameStatus.AuthenticationError, (SavedGame?)null), Open(signedOut));
        Assert.False(Report(signedOut, 5));
        Assert.Equal("", signedOut.UserName);

        var s = SignedIn();
        var g = Open(s).Item2!;
        Assert.Equal(SavedGameStatus.Success, Commit(s, g, "x"));
        // The commit used up the handle: from then on it can neither be read nor committed, and
        // the game has to be opened again.
        Assert.Equal(SavedGameStatus.BadInputError, Read(s, g).Item1);
        Assert.Equal(SavedGameStatus.BadInputError, Commit(s, g, "y"));

        var foreign = new SavedGame("save", TimeSpan.Zero, DateTime.UtcNow);
        Assert.Equal(SavedGameStatus.BadInputError, Read(s, foreign).Item1);
        // An empty name is bad input even for a signed-in player.
        Assert.Equal(SavedGameStatus.BadInputError, Open(s, "").Item1);
    }

    [Fact]
    public void An_unusable_database_refuses_sign_in()
    {
        // A plain file stands where the database's folder would have to be, so the database can't
        // be opened or created there, whatever rights the test runs with.
        var blocker = Path.Combine(dir, "not-a-dir");
        File.WriteAllText(blocker, "");
        var s = Service(Path.Combine(blocker, "games.sqlite"));
        bool? ok = null;
        s.SignIn(r => ok = r);
        Answered(s);
        Assert.False(ok);
        Assert.False(s.IsSignedIn);
    }

    [Fact]
    public void The_board_keeps_best_scores_ranks_ties_alike_and_marks_the_viewer()
    {
        var names = new[] { "Ann", "Bob", "Cid", "Dee" };
        var scores = new long[] { 7, 12, 7, 3 };
        // Each score is reported by its own signed-in profile, and all of them reach the same
        // board because the services share one file.
        for (int i = 0; i < names.Length; i++) Assert.True(Report(SignedIn(names[i]), scores[i]));
        var cid = SignedIn("Cid");
        Report(cid, 2); // lower than Cid's best: kept at 7

        var view = cid.LoadView("board");
        // Equal scores share a rank and the next rank skips the places they took: 12 is first,
        // both sevens are second, and 3 is fourth, not third. Cid's later 2 doesn't replace the 7,
        // and only Cid's row is marked.
        Assert.Equal(
            [new(1, "Bob", 12, false), new(2, "Ann", 7, false), new(2, "Cid", 7, true), new(4, "Dee", 3, false)],
            view.rows);
    }

    [Fact]
    public void The_viewer_below_the_listed_places_still_gets_a_row_and_names_stay_literal()
    {
        // The others score from 100 downwards and fill two places more than the screen lists. The
        // score of 1 comes after them all, at rank ScreenRows + 3.
        for (int i = 0; i < LocalGamesService.ScreenRows + 2; i++) Report(SignedIn($"P{i:00}"), 100 - i);
        var tricky = SignedIn("x'); DROP TABLE scores;--");
        Report(tricky, 1);

        var rows = tricky.LoadView("board").rows;
        Assert.Equal(LocalGamesService.ScreenRows + 1, rows.Count);
        // The name comes back exactly as it was set, and the scores are still there to be read, so
        // its quote and SQL text were stored as data and not run.
        Assert.Equal(new LeaderboardRow(LocalGamesService.ScreenRows + 3, "x'); DROP TABLE scores;--", 1, true), rows[^1]);
        Assert.DoesNotContain(rows.Take(LocalGamesService.ScreenRows), r => r.isSelf);
    }

    [Fact]
    public void Showing_the_board_opens_the_screen_a_frame_later_with_the_board_reported_to()
    {
        var s = SignedIn();
        // ShowLeaderboard takes no board name; it shows the one this report went to.
        Report(s, 9, "stage board");
        LeaderboardView? shown = null;
        // Replaces the opening of the real screen, so that the view can be caught and checked
        // here.
        s.showScreen = v => shown = v;
        s.ShowLeaderboard();
        Assert.Null(shown);
        Answered(s);
        Assert.Equal(new LeaderboardRow(1, "Tester", 9, true), Assert.Single(shown!.rows));
    }
}
