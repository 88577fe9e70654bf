/*
 * Serves the score boards over HTTP through three routes that Map registers around one shared
 * ServerContext. A post goes through the token, the board, the body and, on a proven board, the
 * replay check; the first step that fails ends the request, so no score is written before all have
 * passed. Prove looks for a kept verdict first and re-runs the replay only when there is none. The
 * two reads ask for no token and check the board and their parameter before they query.
 */
using System.Globalization;
using CitySmash.Server.Data;
using CitySmash.Server.Proof;

namespace CitySmash.Server.Api;

/// <summary>
/// The boards: posting a score (the player's best is kept; a proven board re-runs the replay that
/// comes with it), the top of a board and one player's row.
/// </summary>
public static class LeaderboardEndpoints
{
    public const int DefaultCount = 10;
    public const int MaxCount = 100;

    public static void Map(WebApplication app, ServerContext s)
    {
        app.MapPost("/v1/leaderboards/{board}/scores", async (HttpContext http, string board) =>
        {
            // The token is checked before the board, so a caller without a good one gets 401 even
            // for a board that does not exist.
            if (await s.PlayerAsync(http) is not { } player) return ApiError.Unauthorized();
            if (s.Board(board) is not { } spec) return ApiError.NotFound("no such board");
            var (body, problem) = await JsonBody.ReadAsync(http.Request, http.RequestAborted);
            if (body == null) return ApiError.BadRequest(problem!);
            long score;
            byte[]? replay;
            // The parsed document is released at the end of this block, before a replay check that
            // may take long; score and replay are values of their own and outlive it.
            using (body)
            {
                var value = body.Int64("score", required: true, min: 0, out problem);
                if (problem != null) return ApiError.BadRequest(problem);
                score = value!.Value;
                replay = body.Base64("replay", required: false, out problem);
                if (problem != null) return ApiError.BadRequest(problem);
            }
            // A board that is not proven ignores the replay, though one that is not base64 has
            // already been answered with 400.
            if (spec.proven && await Prove(s, replay, score, http.RequestAborted) is { } refused) return refused;
            var row = await Scores.PostAsync(s.db, spec.id, player, score, http.RequestAborted);
            return Results.Json(row, statusCode: StatusCodes.Status201Created);
        });

        app.MapGet("/v1/leaderboards/{board}/top", async (HttpContext http, string board) =>
        {
            if (s.Board(board) is not { } spec) return ApiError.NotFound("no such board");
            int count = DefaultCount;
            var asked = http.Request.Query["count"];
            // With no count the default of 10 stands. NumberStyles.None takes digits only, so
            // "+5", an empty value or a count given twice is a 400, as are 0 and 101.
            if (asked.Count > 0 && (asked.Count > 1 || !int.TryParse(asked[0], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > MaxCount))
                return ApiError.BadRequest($"count must be a whole number from 1 to {MaxCount}");
            return Results.Json(await Scores.TopAsync(s.db, spec.id, count, http.RequestAborted));
        });

        app.MapGet("/v1/leaderboards/{board}/players/{id}", async (HttpContext http, string board, string id) =>
        {
            if (s.Board(board) is not { } spec) return ApiError.NotFound("no such board");
            if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var player)) return ApiError.NotFound("no such player");
            var row = await Scores.RowAsync(s.db, spec.id, player, http.RequestAborted);
            return row == null ? ApiError.NotFound("the player has no score on this board") : Results.Json(row);
        });
    }

    /// <summary>Null when the replay proves the score; else the answer that refuses it.</summary>
    private static async Task<IResult?> Prove(ServerContext s, byte[]? replay, long score, CancellationToken ct)
    {
        if (replay == null) return ApiError.Unprocessable("this board takes a score only with the replay that proves it");
        if (replay.Length > s.options.maxReplayBytes) return ApiError.BadRequest("replay is too large to be a replay");
        if (s.proofs == null) return ApiError.Unavailable("this server cannot re-run replays");
        var key = ProofVerdicts.Key(replay);
        // A verdict holds for one replay, proof version and score together, so the same replay
        // posted with another score is checked anew.
        var verdict = await ProofVerdicts.FindAsync(s.db, key, s.proofs.version, score, ct);
        if (verdict == null)
        {
            verdict = await s.proofs.CheckAsync(replay, score, ct);
            // Returning before KeepAsync leaves no verdict behind, so a later try can still have
            // the replay checked.
            if (verdict == null) return ApiError.Unavailable("too many replays are being checked; try again");
            await ProofVerdicts.KeepAsync(s.db, key, s.proofs.version, score, verdict.Value, ct);
        }
        return verdict.Value.outcome switch
        {
            ProofOutcome.Proven => null,
            ProofOutcome.NotAReplay => ApiError.BadRequest(verdict.Value.reason),
            _ => ApiError.Unprocessable(verdict.Value.reason),
        };
    }
}
