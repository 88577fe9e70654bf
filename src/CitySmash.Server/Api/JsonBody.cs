using System.Text.Json;

namespace CitySmash.Server.Api;

/// <summary>
/// A request's JSON object, read by hand so that every fault answers the API's error shape and
/// numbers are whole and in range (a string "5" or 5.5 is not a score).
/// </summary>
public sealed class JsonBody : IDisposable
{
    private readonly JsonDocument doc;

    private JsonBody(JsonDocument doc) => this.doc = doc;

    /// <summary>The body as an object, or the line that says why it is not one.</summary>
    public static async Task<(JsonBody? body, string? problem)> ReadAsync(HttpRequest request, CancellationToken ct)
    {
        try
        {
            var doc = await JsonDocument.ParseAsync(request.Body, default, ct);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return (new JsonBody(doc), null);
            doc.Dispose();
            return (null, "the body is not a JSON object");
        }
        catch (JsonException)
        {
            return (null, "the body is not JSON");
        }
    }

    /// <summary>A whole number member: null with a problem when it is missing (and required), not whole, or out of range.</summary>
    public long? Int64(string name, bool required, long min, out string? problem)
    {
        problem = null;
        if (!doc.RootElement.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) problem = $"{name} is missing";
            return null;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n))
        {
            problem = $"{name} must be a whole number";
            return null;
        }
        if (n < min)
        {
            problem = $"{name} must be {min} or more";
            return null;
        }
        return n;
    }

    /// <summary>A string member: null with a problem when it is required and missing, or not a string.</summary>
    public string? String(string name, bool required, out string? problem)
    {
        problem = null;
        if (!doc.RootElement.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (required) problem = $"{name} is missing";
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            problem = $"{name} must be a string";
            return null;
        }
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            problem = $"{name} is not valid text";
            return null;
        }
    }

    /// <summary>A base64 string member as bytes; a problem when it is not base64 (or missing and required).</summary>
    public byte[]? Base64(string name, bool required, out string? problem)
    {
        var text = String(name, required, out problem);
        if (text == null) return null;
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            problem = $"{name} is not base64";
            return null;
        }
    }

    public void Dispose() => doc.Dispose();
}
