/*
 * Registers players through a single route: the body's name is read and checked, then
 * Players.CreateAsync stores the player and hands back the token. The database keeps only the
 * token's selector and a hash, so this answer is the one time the client can learn it.
 */
using CitySmash.Server.Data;

namespace CitySmash.Server.Api;

/// <summary><c>POST /v1/players</c>: registers a player under a name, answering the id and the token.</summary>
public static class PlayerEndpoints
{
    public static void Map(WebApplication app, ServerContext s)
    {
        app.MapPost("/v1/players", async (HttpContext http) =>
        {
            var (body, problem) = await JsonBody.ReadAsync(http.Request, http.RequestAborted);
            if (body == null) return ApiError.BadRequest(problem!);
            using (body)
            {
                var name = body.String("name", required: true, out problem);
                // A fault from reading the member wins; the name rules run only when there was
                // none, and they refuse null, which is why name! holds below.
                problem ??= NameRules.Problem(name);
                if (problem != null) return ApiError.BadRequest(problem);
                var (id, token) = await Players.CreateAsync(s.db, name!, http.RequestAborted);
                return Results.Json(new { id, token }, statusCode: StatusCodes.Status201Created);
            }
        });
    }
}
