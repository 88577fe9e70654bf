using CitySmash.Server.Api;
using Npgsql;

namespace CitySmash.Server.Data;

/// <summary>Players: registration (a name and a token of their own) and finding a player by token.</summary>
public static class Players
{
    /// <summary>Registers a player; returns the id and the token text, which is not kept anywhere.</summary>
    public static async Task<(long id, string token)> CreateAsync(NpgsqlDataSource db, string name, CancellationToken ct)
    {
        var (text, stored) = AccessToken.Issue();
        await using var cmd = db.CreateCommand("insert into players (name, token_selector, token_hash) values ($1, $2, $3) returning id");
        cmd.Parameters.AddWithValue(name);
        cmd.Parameters.AddWithValue(stored.selector);
        cmd.Parameters.AddWithValue(stored.secretHash);
        var id = (long)(await cmd.ExecuteScalarAsync(ct))!;
        return (id, text);
    }

    /// <summary>The id of the player the token belongs to, or null.</summary>
    public static async Task<long?> FindAsync(NpgsqlDataSource db, AccessToken token, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("select id, token_hash from players where token_selector = $1");
        cmd.Parameters.AddWithValue(token.selector);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        var id = r.GetInt64(0);
        var hash = (byte[])r.GetValue(1);
        return token.Matches(hash) ? id : null;
    }
}
