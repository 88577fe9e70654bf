using CitySmash.Server.Data;
using Npgsql;

namespace CitySmash.Server.Tests;

/// <summary>The schema is applied at start, once, also when several instances start together.</summary>
public class MigrationTests
{
    [Fact]
    public async Task Instances_starting_together_apply_each_step_once()
    {
        var conn = TestCluster.NewDatabase();
        var servers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => TestServer.StartAsync(null, conn)));
        try
        {
            await using var db = NpgsqlDataSource.Create(conn);
            await using var cmd = db.CreateCommand("select version, count(*) from schema_versions group by version order by version");
            var rows = new List<(int, long)>();
            await using (var r = await cmd.ExecuteReaderAsync())
                while (await r.ReadAsync()) rows.Add((r.GetInt32(0), r.GetInt64(1)));
            Assert.Equal(Migrations.steps.Select(s => (s.version, 1L)), rows);
            Assert.Empty(await Migrations.ApplyAsync(db));

            // All of them serve the same data: a player made through one is seen by the others.
            var (id, token) = await servers[0].RegisterAsync("Ann");
            await servers[1].PostScoreAsync(token, 4);
            foreach (var s in servers) Assert.Equal(id, (await s.TopAsync()).Single().id);
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }

    [Fact]
    public void Steps_are_numbered_in_order_without_gaps()
    {
        Assert.Equal(Enumerable.Range(1, Migrations.steps.Count), Migrations.steps.Select(s => s.version));
    }
}
