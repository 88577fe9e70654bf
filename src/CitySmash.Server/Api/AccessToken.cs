using System.Security.Cryptography;
using System.Text;

namespace CitySmash.Server.Api;

/// <summary>
/// A player's bearer token: a public selector that finds the player's row and a secret of 256
/// random bits of which only the SHA-256 hash is stored, checked in constant time. The text the
/// player holds is "selector.secret" in base64url; the server never logs it.
/// </summary>
public readonly record struct AccessToken(string selector, byte[] secretHash)
{
    private const int SelectorBytes = 12;
    private const int SecretBytes = 32;

    /// <summary>A new token: the text to hand the player once, and what the database keeps of it.</summary>
    public static (string text, AccessToken stored) Issue()
    {
        var selector = Base64Url(RandomNumberGenerator.GetBytes(SelectorBytes));
        var secret = RandomNumberGenerator.GetBytes(SecretBytes);
        return ($"{selector}.{Base64Url(secret)}", new AccessToken(selector, SHA256.HashData(secret)));
    }

    /// <summary>Splits a presented token; null when it is not shaped like one of ours.</summary>
    public static AccessToken? Parse(string? text)
    {
        if (text == null) return null;
        var dot = text.IndexOf('.');
        if (dot <= 0 || dot == text.Length - 1) return null;
        var selector = text[..dot];
        if (selector.Length > 32) return null;
        var secret = FromBase64Url(text[(dot + 1)..]);
        if (secret == null || secret.Length != SecretBytes) return null;
        return new AccessToken(selector, SHA256.HashData(secret));
    }

    /// <summary>The token from an "Authorization: Bearer TOKEN" header, or null.</summary>
    public static AccessToken? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header == null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        return Parse(header[scheme.Length..].Trim());
    }

    /// <summary>Whether a stored hash is this token's, in time that does not depend on where they differ.</summary>
    public bool Matches(byte[] storedHash) => CryptographicOperations.FixedTimeEquals(secretHash, storedHash);

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        if (text.Length > 64) return null;
        var b = new StringBuilder(text.Replace('-', '+').Replace('_', '/'));
        while (b.Length % 4 != 0) b.Append('=');
        try
        {
            return Convert.FromBase64String(b.ToString());
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public override string ToString() => $"token {selector}.…";
}
