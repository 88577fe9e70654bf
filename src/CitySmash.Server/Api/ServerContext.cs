using CitySmash.Server.Data;
using CitySmash.Server.Proof;
using Npgsql;

namespace CitySmash.Server.Api;

/// <summary>What every request of an instance reads: the database, the boards served, the proof runner and the limits. No state of players lives here.</summary>
public sealed class ServerContext(NpgsqlDataSource db, ServerOptions options, ProofRunner? proofs)
{
    public readonly NpgsqlDataSource db = db;
    public readonly ServerOptions options = options;
    public readonly ProofRunner? proofs = proofs;
    private readonly Dictionary<string, BoardSpec> boards = options.boards.ToDictionary(b => b.id, StringComparer.Ordinal);

    public BoardSpec? Board(string id) => boards.GetValueOrDefault(id);

    /// <summary>The id of the player whose token the request carries, or null.</summary>
    public async Task<long?> PlayerAsync(HttpContext http)
    {
        var token = AccessToken.FromHeader(http.Request.Headers.Authorization.ToString());
        return token == null ? null : await Players.FindAsync(db, token.Value, http.RequestAborted);
    }
}
