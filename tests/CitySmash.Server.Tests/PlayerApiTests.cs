/*
 * Tests player registration and the bearer token it returns. Names go in over HTTP and are read
 * back from score rows; tokens are compared with what the players table holds, read directly
 * through Npgsql. A token is a selector and a secret joined by a dot: the selector is stored as it
 * is, the secret only as a SHA-256 hash. The last test sends missing, malformed and forged tokens
 * to the calls that need one.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace CitySmash.Server.Tests;

/// <summary>Registration: names kept verbatim within the rules, and tokens that are random, stored hashed only.</summary>
public class PlayerApiTests
{
    /// <summary>
    /// Spaces around a name are kept. The 64 emoji are 128 UTF-16 units, so the limit of 64 counts
    /// whole characters and not string length.
    /// </summary>
    public static TheoryData<string> GoodNames => new()
    {
        "Ann",
        "Robert'); DROP TABLE players;--",
        "\"quoted\" \\ back\\slash",
        "김민준",
        "山田太郎",
        "Ζωή 🚗💥",
        " padded ",
        new string('x', 64),
        string.Concat(Enumerable.Repeat("🚓", 64)),
        "%s {0} $1 <b>",
    };

    [Theory]
    [MemberData(nameof(GoodNames))]
    public async Task A_name_within_the_rules_is_kept_verbatim(string name)
    {
        await using var server = await TestServer.StartAsync();
        var (id, token) = await server.RegisterAsync(name);
        var row = await server.PostScoreAsync(token, 1);
        Assert.Equal(name, row.GetProperty("name").GetString());
        Assert.Equal(id, row.GetProperty("id").GetInt64());
        Assert.Equal(name, (await server.TopAsync()).Single().name);
    }

    /// <summary>
    /// Refused are blank names, control characters, half of a surrogate pair, a name that is
    /// missing or not a string, and bodies that are not a JSON object.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"\"}")]
    [InlineData("{\"name\":\"   \"}")]
    [InlineData("{\"name\":\"\\t\\n\"}")]
    [InlineData("{\"name\":\"bell\\u0007\"}")]
    [InlineData("{\"name\":\"nul\\u0000\"}")]
    [InlineData("{\"name\":\"half \\ud83d\"}")]
    [InlineData("{\"name\":12}")]
    [InlineData("{\"name\":null}")]
    [InlineData("{}")]
    [InlineData("[\"Ann\"]")]
    [InlineData("not json")]
    [InlineData("")]
    public async Task A_name_outside_the_rules_is_refused(string body)
    {
        await using var server = await TestServer.StartAsync();
        using var answer = await server.SendAsync(HttpMethod.Post, "v1/players", body);
        await TestServer.AssertError(answer, HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task A_name_of_65_characters_is_refused_and_one_of_64_taken()
    {
        await using var server = await TestServer.StartAsync();
        using var over = await server.SendAsync(HttpMethod.Post, "v1/players", new { name = string.Concat(Enumerable.Repeat("é", 65)) });
        await TestServer.AssertError(over, HttpStatusCode.BadRequest);
        // 64 of these letters take 128 bytes in UTF-8 and still pass, so the limit is not in bytes
        // either.
        await server.RegisterAsync(string.Concat(Enumerable.Repeat("é", 64)));
    }

    [Fact]
    public async Task Tokens_are_distinct_long_and_kept_only_as_hashes()
    {
        await using var server = await TestServer.StartAsync();
        var players = new List<(long id, string token)>();
        // Names need not be unique: five players with one name get five ids and five tokens.
        for (int i = 0; i < 5; i++) players.Add(await server.RegisterAsync("same name"));
        Assert.Equal(5, players.Select(p => p.id).Distinct().Count());
        Assert.Equal(5, players.Select(p => p.token).Distinct().Count());

        await using var db = NpgsqlDataSource.Create(server.connectionString);
        foreach (var (id, token) in players)
        {
            var secret = token[(token.IndexOf('.') + 1)..];
            // At least 128 random bits: base64url carries 6 bits a character.
            Assert.True(secret.Length * 6 >= 128);
            // The whole row is also read as JSON text, so that the secret would be found in
            // whichever column it was written to.
            await using var cmd = db.CreateCommand("select token_selector, token_hash, row_to_json(p)::text from players p where id = $1");
            cmd.Parameters.AddWithValue(id);
            await using var r = await cmd.ExecuteReaderAsync();
            Assert.True(await r.ReadAsync());
            Assert.Equal(token[..token.IndexOf('.')], r.GetString(0));
            // Turns base64url into the standard alphabet and restores the padding: a 43 character
            // secret has 43 % 4 = 3 left over and gets one "=".
            var secretBytes = Convert.FromBase64String(secret.Replace('-', '+').Replace('_', '/') + new string('=', (4 - secret.Length % 4) % 4));
            // The hash is taken over the decoded bytes, not over the token's text.
            Assert.Equal(SHA256.HashData(secretBytes), (byte[])r.GetValue(1));
            Assert.DoesNotContain(secret, r.GetString(2));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Bearer")]
    [InlineData("Bearer ")]
    [InlineData("Basic dXNlcjpwYXNz")]
    [InlineData("Bearer not-a-token")]
    [InlineData("Bearer abc.def")]
    [InlineData("Bearer AAAAAAAAAAAAAAAA.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task Calls_that_need_a_token_refuse_a_missing_or_wrong_one(string? header)
    {
        await using var server = await TestServer.StartAsync();
        var (_, token) = await server.RegisterAsync("Ann");
        // A real token's selector with another secret is as wrong as no token.
        var forged = token[..token.IndexOf('.')] + ".AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA";
        foreach (var auth in new[] { header, "Bearer " + forged })
        {
            foreach (var (method, path, body) in new (HttpMethod, string, object?)[]
            {
                (HttpMethod.Put, "v1/saves/save", new { playedMs = 1, data = "AA==" }),
                (HttpMethod.Get, "v1/saves/save", null),
                (HttpMethod.Post, "v1/leaderboards/open/scores", new { score = 1 }),
            })
            {
                // Built anew for each call, as HttpClient does not send the same request message
                // twice.
                var request = new HttpRequestMessage(method, path);
                if (body != null) request.Content = System.Net.Http.Json.JsonContent.Create(body);
                // Added without validation so that malformed values reach the server instead of
                // being rejected by the client's header parser.
                if (auth != null) request.Headers.TryAddWithoutValidation("Authorization", auth);
                using var answer = await server.http.SendAsync(request);
                await TestServer.AssertError(answer, HttpStatusCode.Unauthorized);
            }
        }
        // The score posts carried a valid body, so an empty board shows that they were turned away
        // before anything was stored.
        Assert.Empty(await server.TopAsync());
    }
}
