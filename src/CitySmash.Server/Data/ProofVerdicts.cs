using System.Security.Cryptography;
using CitySmash.Server.Proof;
using Npgsql;

namespace CitySmash.Server.Data;

/// <summary>
/// The verdicts of replays already re-run, by the replay's SHA-256, the proof's version and the
/// score: a re-run gives the same answer every time, so it is kept in the database that every
/// instance shares. Only "proven" and "does not prove" are kept; a file that is not a replay is
/// refused again at no cost.
/// </summary>
public static class ProofVerdicts
{
    public static byte[] Key(byte[] replay) => SHA256.HashData(replay);

    public static async Task<ProofVerdict?> FindAsync(NpgsqlDataSource db, byte[] key, string version, long score, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("select proven, reason from proof_verdicts where replay_sha256 = $1 and proof_version = $2 and score = $3");
        cmd.Parameters.AddWithValue(key);
        cmd.Parameters.AddWithValue(version);
        cmd.Parameters.AddWithValue(score);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return r.GetBoolean(0) ? ProofVerdict.Proven : ProofVerdict.NotProven(r.GetString(1));
    }

    public static async Task KeepAsync(NpgsqlDataSource db, byte[] key, string version, long score, ProofVerdict verdict, CancellationToken ct)
    {
        if (verdict.outcome == ProofOutcome.NotAReplay) return;
        await using var cmd = db.CreateCommand("""
            insert into proof_verdicts (replay_sha256, proof_version, score, proven, reason) values ($1, $2, $3, $4, $5)
            on conflict do nothing
            """);
        cmd.Parameters.AddWithValue(key);
        cmd.Parameters.AddWithValue(version);
        cmd.Parameters.AddWithValue(score);
        cmd.Parameters.AddWithValue(verdict.outcome == ProofOutcome.Proven);
        cmd.Parameters.AddWithValue(verdict.reason);
        await cmd.ExecuteNonQueryAsync(ct);
    }
}
