/*
 * Brings a database's schema up to date from an ordered list of SQL steps. ApplyAsync takes an
 * advisory lock, reads which versions schema_versions already holds, runs the others in list order
 * and releases the lock. The lock, the reads and the steps share one connection, because a session
 * advisory lock belongs to the connection that took it. A step that fails stops the run: the steps
 * committed before it stay, and the next start resumes from there.
 */
using Npgsql;

namespace CitySmash.Server.Data;

/// <summary>
/// The schema, as numbered steps applied once each at start. Each step runs in its own
/// transaction with its row in <c>schema_versions</c>; a session advisory lock makes instances
/// that start at the same time take turns, so every step is applied exactly once.
/// </summary>
public static class Migrations
{
    /// <summary>The lock's key: any fixed number of our own ("CSmigr" in ASCII).</summary>
    private const long LockKey = 0x43536d696772;

    /// <summary>The steps in order. A released step is never edited; a change is a new step.</summary>
    public static readonly IReadOnlyList<(int version, string sql)> steps =
    [
        (1, """
            create table players (
                id bigint generated always as identity primary key,
                name text not null,
                token_selector text not null unique,
                token_hash bytea not null,
                created_at timestamptz not null default now()
            );
            create table saves (
                player_id bigint not null references players (id),
                name text not null,
                played_ms bigint not null,
                data bytea not null,
                updated_at timestamptz not null default now(),
                primary key (player_id, name)
            );
            create table boards (
                id text primary key,
                proven boolean not null
            );
            -- Who reached a score first: a number taken when a player's best is raised.
            create sequence score_order;
            create table scores (
                board text not null references boards (id),
                player_id bigint not null references players (id),
                score bigint not null,
                reached bigint not null,
                reached_at timestamptz not null default now(),
                primary key (board, player_id)
            );
            create index scores_by_rank on scores (board, score desc, reached);
            """),
        (2, """
            -- What re-running a replay came to, so that the same replay posted again (the game
            -- reports its best each time the board opens) is not re-run. A proof of another
            -- version (other rules of play) checks again.
            create table proof_verdicts (
                replay_sha256 bytea not null,
                proof_version text not null,
                score bigint not null,
                proven boolean not null,
                reason text not null,
                checked_at timestamptz not null default now(),
                primary key (replay_sha256, proof_version, score)
            );
            """),
    ];

    /// <summary>Applies the steps this database lacks; returns the versions it applied.</summary>
    public static async Task<IReadOnlyList<int>> ApplyAsync(NpgsqlDataSource db, CancellationToken ct = default)
    {
        var applied = new List<int>();
        await using var conn = await db.OpenConnectionAsync(ct);
        // Waits here while another instance holds the lock.
        await Execute(conn, $"select pg_advisory_lock({LockKey})", ct);
        try
        {
            // This runs under the lock too, since "if not exists" alone does not keep two sessions
            // from colliding when both create the table at once.
            await Execute(conn, "create table if not exists schema_versions (version int primary key, applied_at timestamptz not null default now())", ct);
            var have = new HashSet<int>();
            // Read only after the lock is held, so that steps another instance has just committed
            // are seen. The reader must be closed before the loop, as an Npgsql connection runs
            // one command at a time.
            await using (var cmd = new NpgsqlCommand("select version from schema_versions", conn))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
                while (await r.ReadAsync(ct)) have.Add(r.GetInt32(0));
            foreach (var (version, sql) in steps)
            {
                // Versions are matched one by one, not against the highest: a database that holds
                // only 1 skips step 1, runs step 2 and returns [2].
                if (have.Contains(version)) continue;
                // PostgreSQL can roll back table creation, so a failure before the commit leaves
                // neither the step's tables nor its version row. Leaving the loop body disposes
                // the transaction, which rolls it back before the unlock below runs.
                await using var tx = await conn.BeginTransactionAsync(ct);
                await using (var cmd = new NpgsqlCommand(sql, conn, tx)) await cmd.ExecuteNonQueryAsync(ct);
                await using (var cmd = new NpgsqlCommand("insert into schema_versions (version) values ($1)", conn, tx))
                {
                    cmd.Parameters.AddWithValue(version);
                    await cmd.ExecuteNonQueryAsync(ct);
                }
                await tx.CommitAsync(ct);
                // Added after the commit, so the list names only steps that are really in the
                // database.
                applied.Add(version);
            }
        }
        finally
        {
            // Uses no cancellation token, so that a start cancelled halfway still sends the unlock
            // and does not keep other instances waiting.
            await Execute(conn, $"select pg_advisory_unlock({LockKey})", CancellationToken.None);
        }
        return applied;
    }

    private static async Task Execute(NpgsqlConnection conn, string sql, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
