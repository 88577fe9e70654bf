/*
 * Tests the command line by calling ServeCommand and BoardSpec directly, and a whole run by
 * starting the program as a process of its own through ServeRun. The signal test needs a real
 * process: it sends a signal to the process id, then reads the exit code, the output and the files
 * left on disk. ServeRun borrows Kill and SigTerm from here to stop a server that is still
 * running.
 */
using System.Net;
using System.Net.Http.Json;
using System.Runtime.InteropServices;
using CitySmash.Server.Data;
using CitySmash.Server.Hosting;

namespace CitySmash.Server.Tests;

/// <summary>The server program: its command line, and a whole run from start to a signal that stops the server and its cluster.</summary>
public class ServeCommandTests
{
    private const int SigInt = 2;
    internal const int SigTerm = 15;

    /// <summary>
    /// Process.Kill would end the server with SIGKILL, which a program cannot handle; this call
    /// lets the test choose a signal that allows an orderly stop. It returns 0 when the signal was
    /// sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    internal static extern int Kill(int pid, int signal);

    /// <summary>
    /// 0 and 65536 lie just outside the usable ports 1 to 65535. "x" and "x:proven" name the same
    /// board twice, and --data and --database cannot be given together.
    /// </summary>
    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "0")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "http")]
    [InlineData("--board", "")]
    [InlineData("--board", "a b")]
    [InlineData("--board", "x/y")]
    [InlineData("--board", "x", "--board", "x:proven")]
    [InlineData("--data", "/tmp/a", "--database", "Host=x")]
    [InlineData("--verbose")]
    [InlineData("serve")]
    public async Task A_bad_command_line_prints_one_line_and_the_usage_and_exits_2(params string[] args)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        Assert.Equal(2, await ServeCommand.RunAsync(args, stdout, stderr));
        // TrimEnd drops the last line break, which would otherwise add an empty third entry.
        var lines = stderr.ToString().TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("citysmash-server: ", lines[0]);
        Assert.Equal(ServeCommand.Usage, lines[1]);
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// Only one ":proven" is taken off the end, so "weekly:proven:proven" is the proven board
    /// "weekly:proven"; any other colon stays part of the id.
    /// </summary>
    [Theory]
    [InlineData("CSlb_stage_ranking_01", "CSlb_stage_ranking_01", false)]
    [InlineData("CSlb_stage_ranking_01:proven", "CSlb_stage_ranking_01", true)]
    [InlineData("weekly:proven:proven", "weekly:proven", true)]
    [InlineData("a:b", "a:b", false)]
    public void Boards_are_read_as_the_command_line_gives_them(string text, string id, bool proven)
    {
        Assert.Equal(new BoardSpec(id, proven), BoardSpec.Parse(text));
    }

    [Fact]
    public void The_default_board_is_the_games_stage_board()
    {
        Assert.Equal(CitySmash.Game.Save.GPGSIds.StageRankingSetting, "leaderboard_stage_ranking");
        Assert.Equal("CSlb_stage_ranking_01", StageBoard.Id());
    }

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_signal_stops_the_server_and_its_cluster_and_a_restart_keeps_the_data(int signal)
    {
        var dir = TestCluster.NewDirectory("serve");
        try
        {
            // Declared outside the first run because the restarted server is asked for the same
            // player.
            long id;
            await using (var run = await ServeRun.StartAsync(dir))
            {
                using var health = await run.http.GetAsync("healthz");
                Assert.Equal(HttpStatusCode.OK, health.StatusCode);
                using var made = await run.http.PostAsJsonAsync("v1/players", new { name = "Ann" });
                var player = await TestServer.Json(made);
                id = player.GetProperty("id").GetInt64();
                var post = new HttpRequestMessage(HttpMethod.Post, "v1/leaderboards/t/scores") { Content = JsonContent.Create(new { score = 9 }) };
                post.Headers.Authorization = new("Bearer", player.GetProperty("token").GetString());
                using var posted = await run.http.SendAsync(post);
                Assert.Equal(HttpStatusCode.Created, posted.StatusCode);

                // The signal is sent inside the using block; by the time the run is disposed the
                // process has exited, so no second signal follows.
                Assert.Equal(0, Kill(run.process.Id, signal));
                Assert.True(run.process.WaitForExit(TimeSpan.FromMinutes(2)), "the server did not stop");
                Assert.Equal(0, run.process.ExitCode);
                Assert.Contains("database stopped", run.output.ToString());
                // PostgreSQL keeps this file in its data directory while it runs and removes it on
                // a clean stop.
                Assert.False(File.Exists(Path.Combine(dir, "pgdata", "postmaster.pid")), "the cluster is still running");
            }
            await using (var again = await ServeRun.StartAsync(dir))
            {
                using var row = await again.http.GetAsync($"v1/leaderboards/t/players/{id}");
                Assert.Equal((1L, id, "Ann", 9L), TestServer.Row(await TestServer.Json(row)));
            }
        }
        finally
        {
            TestCluster.TryDelete(dir);
        }
    }
}
