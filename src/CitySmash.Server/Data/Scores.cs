using Npgsql;

namespace CitySmash.Server.Data;

/// <summary>
/// The boards' scores: one row per board and player holding the player's best. A rank is 1 + the
/// number of players with a better score, so ties share a rank; among ties the player who reached
/// the score first comes first.
/// </summary>
public static class Scores
{
    /// <summary>Registers the boards this instance serves (others' rows stay as they are).</summary>
    public static async Task RegisterBoardsAsync(NpgsqlDataSource db, IEnumerable<BoardSpec> boards, CancellationToken ct)
    {
        foreach (var b in boards)
        {
            await using var cmd = db.CreateCommand("insert into boards (id, proven) values ($1, $2) on conflict (id) do update set proven = excluded.proven");
            cmd.Parameters.AddWithValue(b.id);
            cmd.Parameters.AddWithValue(b.proven);
            await cmd.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>Offers a score; the player's best is kept. Returns the player's row after it.</summary>
    public static async Task<RankRow> PostAsync(NpgsqlDataSource db, string board, long player, long score, CancellationToken ct)
    {
        await using var batch = db.CreateBatch();
        var upsert = new NpgsqlBatchCommand("""
            insert into scores as s (board, player_id, score, reached) values ($1, $2, $3, nextval('score_order'))
            on conflict (board, player_id) do update
                set score = excluded.score, reached = excluded.reached, reached_at = now()
                where s.score < excluded.score
            """);
        upsert.Parameters.AddWithValue(board);
        upsert.Parameters.AddWithValue(player);
        upsert.Parameters.AddWithValue(score);
        batch.BatchCommands.Add(upsert);
        batch.BatchCommands.Add(RowCommand(board, player));
        await using var r = await batch.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) throw new InvalidOperationException("a score vanished while it was written");
        return ReadRow(r);
    }

    /// <summary>The best <paramref name="count"/> rows, best first.</summary>
    public static async Task<List<RankRow>> TopAsync(NpgsqlDataSource db, string board, int count, CancellationToken ct)
    {
        // Every player with a better score than a row in the first N is in the first N too, so
        // the ranks can be counted within them: the index gives the N rows, nothing else is read.
        await using var cmd = db.CreateCommand("""
            select rank() over (order by t.score desc), t.player_id, p.name, t.score
            from (select player_id, score, reached from scores where board = $1 order by score desc, reached limit $2) t
            join players p on p.id = t.player_id
            order by t.score desc, t.reached
            """);
        cmd.Parameters.AddWithValue(board);
        cmd.Parameters.AddWithValue(count);
        var rows = new List<RankRow>(count);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) rows.Add(ReadRow(r));
        return rows;
    }

    /// <summary>A player's row on a board, or null when they have no score there.</summary>
    public static async Task<RankRow?> RowAsync(NpgsqlDataSource db, string board, long player, CancellationToken ct)
    {
        await using var batch = db.CreateBatch();
        batch.BatchCommands.Add(RowCommand(board, player));
        await using var r = await batch.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadRow(r) : null;
    }

    private static NpgsqlBatchCommand RowCommand(string board, long player)
    {
        var cmd = new NpgsqlBatchCommand("""
            select 1 + (select count(*) from scores b where b.board = s.board and b.score > s.score), s.player_id, p.name, s.score
            from scores s join players p on p.id = s.player_id
            where s.board = $1 and s.player_id = $2
            """);
        cmd.Parameters.AddWithValue(board);
        cmd.Parameters.AddWithValue(player);
        return cmd;
    }

    private static RankRow ReadRow(NpgsqlDataReader r) => new(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3));
}
