/*
 * Builds the API's refusals as JSON answers: each named method fixes a status and hands its
 * message to Of, which writes the body, so clients read one shape whatever went wrong.
 */
namespace CitySmash.Server.Api;

/// <summary>The API's error answers: a status and <c>{"error":"one line"}</c>.</summary>
public static class ApiError
{
    /// <summary>
    /// The anonymous type's member name becomes the JSON key, so renaming it changes what clients
    /// read.
    /// </summary>
    public static IResult Of(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    public static IResult BadRequest(string message) => Of(StatusCodes.Status400BadRequest, message);

    public static IResult Unauthorized() => Of(StatusCodes.Status401Unauthorized, "a valid bearer token is needed");

    public static IResult NotFound(string message) => Of(StatusCodes.Status404NotFound, message);

    public static IResult TooLarge(string message) => Of(StatusCodes.Status413PayloadTooLarge, message);

    public static IResult Unprocessable(string message) => Of(StatusCodes.Status422UnprocessableEntity, message);

    public static IResult Unavailable(string message) => Of(StatusCodes.Status503ServiceUnavailable, message);
}
