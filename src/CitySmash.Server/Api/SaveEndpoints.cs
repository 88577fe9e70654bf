/*
 * Stores and returns saved games for the player whose token the request carries. Both routes find
 * the player first, then check the name from the path, and pass the player's id to Saves along
 * with that name, so two players can use the same name apart. Both end in Answer, which gives a
 * write and a read the same JSON shape.
 */
using CitySmash.Server.Data;

namespace CitySmash.Server.Api;

/// <summary>
/// <c>PUT</c> and <c>GET /v1/saves/{name}</c>: a player's own saved games. A write keeps the copy
/// with the longer played time and answers the copy kept; nobody sees another player's saves.
/// </summary>
public static class SaveEndpoints
{
    public static void Map(WebApplication app, ServerContext s)
    {
        app.MapPut("/v1/saves/{name}", async (HttpContext http, string name) =>
        {
            if (await s.PlayerAsync(http) is not { } player) return ApiError.Unauthorized();
            if (NameRules.Problem(name, "the save's name") is { } bad) return ApiError.BadRequest(bad);
            var (body, problem) = await JsonBody.ReadAsync(http.Request, http.RequestAborted);
            if (body == null) return ApiError.BadRequest(problem!);
            using (body)
            {
                var playedMs = body.Int64("playedMs", required: true, min: 0, out problem);
                if (problem != null) return ApiError.BadRequest(problem);
                var data = body.Base64("data", required: true, out problem);
                if (problem != null) return ApiError.BadRequest(problem);
                // The limit counts decoded bytes, not the base64 text, which is about a third
                // longer: 4,000 characters without padding count as 3,000 bytes.
                if (data!.Length > s.options.maxSaveBytes) return ApiError.TooLarge($"data is larger than {s.options.maxSaveBytes} bytes");
                var kept = await Saves.PutAsync(s.db, player, name, new SavedCopy(playedMs!.Value, data), http.RequestAborted);
                // The client must read this answer, since the copy kept may be another than the
                // one it sent.
                return Answer(kept);
            }
        });

        app.MapGet("/v1/saves/{name}", async (HttpContext http, string name) =>
        {
            if (await s.PlayerAsync(http) is not { } player) return ApiError.Unauthorized();
            if (NameRules.Problem(name, "the save's name") is { } bad) return ApiError.BadRequest(bad);
            var copy = await Saves.GetAsync(s.db, player, name, http.RequestAborted);
            return copy == null ? ApiError.NotFound("no saved game of that name") : Answer(copy);
        });
    }

    private static IResult Answer(SavedCopy copy) => Results.Json(new { copy.playedMs, data = Convert.ToBase64String(copy.data) });
}
