/*
 * Runs the game's HTTP games-service client end to end against a test server. Each Install pairs a
 * headless runtime with a client, and Await turns the client's callbacks into plain return values
 * by pumping frames until the answer arrives. Sign-in comes first in each test, then scores and
 * saves. Installs in one test share the temporary folder, where the sign-in file, named after the
 * player, decides which player an install is.
 */
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Server.Data;
using CitySmash.Server.Proof;
using CitySmash.Tools;
using CitySmash.Tools.Replays;

namespace CitySmash.Server.Tests;

/// <summary>The game's games-service client against a real server: players share one board, each keeps their own save.</summary>
public sealed class GameClientTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("citysmash-client-").FullName;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder, removed
    /// after the test body has disposed its installs and server.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>One game install: a runtime of its own, signed in as <paramref name="name"/> with its sign-in file kept in the test's folder.</summary>
    private sealed class Install : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly HttpGamesService client;

        public Install(TestServer server, string name, string dir)
        {
            host = new HeadlessHost();
            // Stays in force to the end of the constructor, so that the name setting goes to this
            // install's runtime and not to another install in the same process.
            using var _ = host.runtime.Enter();
            Settings.Set(LocalGamesService.ProfileSetting, name);
            // Only the letters of the name go into the file name, because quotes and the like are
            // not valid in one everywhere. Two installs of "Ana" both use Ana.player and so share
            // a sign-in.
            client = new HttpGamesService(server.app.address, Path.Combine(dir, string.Concat(name.Where(char.IsLetter)) + ".player"));
            client.Configure(new GamesServiceOptions { savedGames = true });
        }

        /// <summary>Waits for the server's answers and delivers them on the frame thread, as the game's frames do.</summary>
        public T Await<T>(Action<Action<T>> call)
        {
            // The call is made inside the runtime, then up to 200 rounds each wait for the server
            // and run one frame to deliver callbacks. An answer given during the call itself skips
            // the loop, and the assertion keeps a default result from being returned as if it were
            // an answer.
            var answered = false;
            T result = default!;
            using (host.runtime.Enter()) call(v => { result = v; answered = true; });
            for (int i = 0; i < 200 && !answered; i++)
            {
                client.WaitForAnswers(TimeSpan.FromSeconds(10));
                host.RunFrame();
            }
            Assert.True(answered, "the client never answered");
            return result;
        }

        public void Dispose()
        {
            // Undone in reverse order of construction: the client was created inside the host's
            // runtime.
            client.Dispose();
            host.Dispose();
        }
    }

    [Fact]
    public async Task Players_of_several_installs_share_one_board_and_keep_their_own_saves()
    {
        await using var server = await TestServer.StartAsync();
        using var ana = new Install(server, "Ana", dir);
        // Quotes and SQL in the name must reach the board as plain text; the expected rows below
        // contain it unchanged.
        using var bo = new Install(server, "Bo 'the' \"driver\"; DROP TABLE players", dir);

        Assert.True(ana.Await<bool>(ana.client.SignIn));
        Assert.True(bo.Await<bool>(bo.client.SignIn));
        Assert.True(ana.Await<bool>(done => ana.client.ReportScore(5, "open", done)));
        Assert.True(bo.Await<bool>(done => bo.client.ReportScore(9, "open", done)));

        LeaderboardView? shown = null;
        ana.Await<bool>(done =>
        {
            // ShowLeaderboard takes no callback, so the screen hook reports completion instead,
            // and has to be set before the call.
            ana.client.showScreen = view => { shown = view; done(true); };
            ana.client.ShowLeaderboard();
        });
        Assert.NotNull(shown);
        // Bo's 9 beats Ana's 5, and only Ana's row is marked as her own because her client asked.
        Assert.Equal([(1, "Bo 'the' \"driver\"; DROP TABLE players", 9L, false), (2, "Ana", 5L, true)],
            shown!.rows.Select(r => (r.rank, r.name, r.score, r.isSelf)).ToArray());

        // Ana's save goes up and comes back; Bo, under the same save name, sees none of it.
        var data = "Ana's progress"u8.ToArray();
        var opened = ana.Await<(SavedGameStatus, SavedGame?)>(done =>
            ana.client.OpenSavedGame("MainSave", SavedGameSource.ReadNetworkOnly, SavedGameConflictStrategy.UseLongestPlaytime, (s, g) => done((s, g))));
        Assert.Equal(SavedGameStatus.Success, opened.Item1);
        // Commit and read work on the game that opening returned, so an open has to succeed first.
        var committed = ana.Await<(SavedGameStatus, SavedGame?)>(done =>
            ana.client.CommitSavedGame(opened.Item2!, new SavedGameChange { playedTime = TimeSpan.FromMinutes(3) }, data, (s, g) => done((s, g))));
        Assert.Equal(SavedGameStatus.Success, committed.Item1);

        // A second install with a fresh runtime but the same sign-in file: it must come back as
        // the same player and read the bytes the first one committed.
        using var anaAgain = new Install(server, "Ana", dir);
        Assert.True(anaAgain.Await<bool>(anaAgain.client.SignIn));
        Assert.Equal(ana.client.playerId, anaAgain.client.playerId);
        var reopened = anaAgain.Await<(SavedGameStatus, SavedGame?)>(done =>
            anaAgain.client.OpenSavedGame("MainSave", SavedGameSource.ReadNetworkOnly, SavedGameConflictStrategy.UseLongestPlaytime, (s, g) => done((s, g))));
        var read = anaAgain.Await<(SavedGameStatus, byte[])>(done => anaAgain.client.ReadSavedGame(reopened.Item2!, (s, b) => done((s, b))));
        Assert.Equal(data, read.Item2);

        var bosOpen = bo.Await<(SavedGameStatus, SavedGame?)>(done =>
            bo.client.OpenSavedGame("MainSave", SavedGameSource.ReadNetworkOnly, SavedGameConflictStrategy.UseLongestPlaytime, (s, g) => done((s, g))));
        var bosRead = bo.Await<(SavedGameStatus, byte[])>(done => bo.client.ReadSavedGame(bosOpen.Item2!, (s, b) => done((s, b))));
        // Opening a name Bo has never saved gives him a game with empty data, which shows that
        // saves are kept by player as well as by name.
        Assert.Empty(bosRead.Item2);
    }

    [Fact]
    public async Task On_a_proven_board_the_game_sends_its_kept_clear_and_the_server_takes_the_stage_it_reaches()
    {
        await using var server = await TestServer.StartAsync(new ReplayProof(), null, new BoardSpec("stage", true));
        using var player = new Install(server, "Prover", dir);
        var shelf = new ReplayShelf(dir);
        // The shelf is asked when a score is reported, so the replay kept further down is found
        // without setting this again.
        player.client.proofOf = (score, _) => shelf.ProofOfStageReached(score);
        Assert.True(player.Await<bool>(player.client.SignIn));

        // Nothing kept yet: the board refuses the stage the game reports.
        Assert.False(player.Await<bool>(done => player.client.ReportScore(3, "stage", done)));

        // A clear of stage 2 played by the player (the autopilot's steering played back by a tape), kept as the window keeps it.
        var recorder = SteeringTape.Record();
        // The first run has the autopilot on and records its steering; the second has it off and
        // is steered by the tape alone. The other arguments are the same, so the steering meets
        // the same stage, and the second run must also end in a clear to count as proof.
        SimCommand.Play(2, 5, 0, null, true, null, () => recorder.Attach());
        var steering = recorder.steering;
        var tape = SteeringTape.Play(steering);
        var run = SimCommand.Play(2, 5, 0, null, false, null, () => tape.Attach());
        Assert.Equal(EndReason.Clear, run.end);
        shelf.Keep(Replay.Of(run, steering, autopilot: false), DateTime.UtcNow);

        // Clearing stage 2 reaches stage 3, so the score refused before is now backed by the kept
        // replay.
        Assert.True(player.Await<bool>(done => player.client.ReportScore(3, "stage", done)));
        Assert.Equal([(1L, "Prover", 3L)], (await server.TopAsync("stage")).Select(r => (r.rank, r.name, r.score)).ToArray());
    }
}
