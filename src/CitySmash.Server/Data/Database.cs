using Npgsql;

namespace CitySmash.Server.Data;

/// <summary>Opens the server's database: creates it when the cluster lacks it, then brings its schema up to date.</summary>
public static class Database
{
    /// <summary>A data source over the database named in the connection string, ready to serve.</summary>
    public static async Task<NpgsqlDataSource> OpenAsync(string connectionString, CancellationToken ct = default)
    {
        await EnsureCreatedAsync(connectionString, ct);
        // The API's few statements are prepared on the connections that use them often.
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (settings.MaxAutoPrepare == 0) settings.MaxAutoPrepare = 32;
        var db = NpgsqlDataSource.Create(settings.ConnectionString);
        try
        {
            await Migrations.ApplyAsync(db, ct);
            return db;
        }
        catch
        {
            await db.DisposeAsync();
            throw;
        }
    }

    /// <summary>Creates the database through the cluster's "postgres" database when it is missing (safe when two instances race).</summary>
    public static async Task EnsureCreatedAsync(string connectionString, CancellationToken ct = default)
    {
        var wanted = new NpgsqlConnectionStringBuilder(connectionString);
        try
        {
            await using var probe = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
            await probe.OpenAsync(ct);
            return;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.InvalidCatalogName)
        {
        }
        var maintenance = new NpgsqlConnectionStringBuilder(connectionString) { Database = "postgres", Pooling = false };
        await using var conn = new NpgsqlConnection(maintenance.ConnectionString);
        await conn.OpenAsync(ct);
        // A name cannot be a parameter here; it is quoted as an identifier.
        var quoted = "\"" + wanted.Database!.Replace("\"", "\"\"") + "\"";
        await using var cmd = new NpgsqlCommand($"create database {quoted} encoding 'UTF8' template template0", conn);
        try
        {
            await cmd.ExecuteNonQueryAsync(ct);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateDatabase or PostgresErrorCodes.UniqueViolation)
        {
        }
    }
}
