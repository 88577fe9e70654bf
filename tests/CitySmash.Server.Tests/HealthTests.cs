/*
 * Stops a running database under a live server and checks that health and the leaderboard calls
 * turn to 503. It starts a cluster of its own, so that stopping it leaves other tests' databases
 * alone.
 */
using System.Net;
using CitySmash.Server.Hosting;

namespace CitySmash.Server.Tests;

/// <summary>Health follows the database: ok while it answers, 503 (and the error shape everywhere) once it is gone.</summary>
public class HealthTests
{
    [Fact]
    public async Task Health_is_ok_while_the_database_answers_and_503_when_it_is_gone()
    {
        var dir = TestCluster.NewDirectory("health-pg");
        try
        {
            using var cluster = LocalCluster.Start(dir, durable: false, maxConnections: 20);
            await using var server = await TestServer.StartAsync(null, cluster.ConnectionString("health", maxPoolSize: 5));
            using (var ok = await server.http.GetAsync("healthz"))
            {
                Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
                Assert.Equal("ok", (await TestServer.Json(ok)).GetProperty("status").GetString());
            }
            // Registered while the database still answers, so that the later post carries a real
            // token and its failure comes from the database, not from the sign-in.
            var (_, token) = await server.RegisterAsync("Ann");

            cluster.Stop();
            using (var down = await server.http.GetAsync("healthz")) await TestServer.AssertError(down, HttpStatusCode.ServiceUnavailable);
            using (var post = await server.SendAsync(HttpMethod.Post, "v1/leaderboards/open/scores", new { score = 1 }, token))
                await TestServer.AssertError(post, HttpStatusCode.ServiceUnavailable);
            using (var top = await server.http.GetAsync("v1/leaderboards/open/top")) await TestServer.AssertError(top, HttpStatusCode.ServiceUnavailable);
        }
        finally
        {
            // Runs after the server and then the cluster have been disposed at the end of the try
            // block, so the directory is no longer in use.
            TestCluster.TryDelete(dir);
        }
    }
}
