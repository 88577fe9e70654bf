using Npgsql;

namespace CitySmash.Server.Data;

/// <summary>Saved games, one per player and name: the copy with the longer played time is kept (a tie keeps the stored one).</summary>
public static class Saves
{
    /// <summary>Offers a copy; returns the copy kept, the offered one or the stored one.</summary>
    public static async Task<SavedCopy> PutAsync(NpgsqlDataSource db, long player, string name, SavedCopy offered, CancellationToken ct)
    {
        // One round trip: the stored copy is raised only by a longer played time, then the copy
        // kept is read back (its own snapshot, so a copy a racing request just wrote is seen).
        await using var batch = db.CreateBatch();
        var upsert = new NpgsqlBatchCommand("""
            insert into saves as s (player_id, name, played_ms, data) values ($1, $2, $3, $4)
            on conflict (player_id, name) do update
                set played_ms = excluded.played_ms, data = excluded.data, updated_at = now()
                where s.played_ms < excluded.played_ms
            """);
        upsert.Parameters.AddWithValue(player);
        upsert.Parameters.AddWithValue(name);
        upsert.Parameters.AddWithValue(offered.playedMs);
        upsert.Parameters.AddWithValue(offered.data);
        var read = new NpgsqlBatchCommand("select played_ms, data from saves where player_id = $1 and name = $2");
        read.Parameters.AddWithValue(player);
        read.Parameters.AddWithValue(name);
        batch.BatchCommands.Add(upsert);
        batch.BatchCommands.Add(read);
        await using var r = await batch.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) throw new InvalidOperationException("a saved game vanished while it was written");
        return new SavedCopy(r.GetInt64(0), (byte[])r.GetValue(1));
    }

    /// <summary>The player's own copy of a saved game, or null.</summary>
    public static async Task<SavedCopy?> GetAsync(NpgsqlDataSource db, long player, string name, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("select played_ms, data from saves where player_id = $1 and name = $2");
        cmd.Parameters.AddWithValue(player);
        cmd.Parameters.AddWithValue(name);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new SavedCopy(r.GetInt64(0), (byte[])r.GetValue(1)) : null;
    }
}
