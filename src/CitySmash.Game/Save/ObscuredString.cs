using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Save;

/// <summary>
/// A text of the save record (the player's online name) kept in memory only in an altered
/// form. Reads and writes see the plain text; the default value stands for no text (null).
/// </summary>
[JsonConverter(typeof(ObscuredConverter<ObscuredString, string?>))]
public readonly struct ObscuredString : IEquatable<ObscuredString>, IObscured<ObscuredString, string?>
{
    private readonly int key;
    private readonly char[]? hidden;

    public ObscuredString(string? value)
    {
        key = ObscuredKeys.Next<int>();
        if (value == null)
        {
            hidden = null;
            return;
        }
        hidden = new char[value.Length];
        for (int i = 0; i < value.Length; i++) hidden[i] = (char)(value[i] ^ Mask(key, i));
    }

    /// <summary>The plain text, or null.</summary>
    public string? Value
    {
        get
        {
            if (hidden == null) return null;
            return string.Create(hidden.Length, (hidden, key), static (span, s) =>
            {
                for (int i = 0; i < span.Length; i++) span[i] = (char)(s.hidden[i] ^ Mask(s.key, i));
            });
        }
    }

    // A different 16-bit mask per position, so repeated letters do not repeat in memory.
    private static int Mask(int key, int index) => (key >> (index & 15)) ^ (index * 0x9E37) & 0xFFFF;

    public static implicit operator ObscuredString(string? value) => new(value);
    public static implicit operator string?(ObscuredString value) => value.Value;

    public static bool operator ==(ObscuredString a, ObscuredString b) => a.Equals(b);
    public static bool operator !=(ObscuredString a, ObscuredString b) => !a.Equals(b);

    public bool Equals(ObscuredString other) => string.Equals(Value, other.Value, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is ObscuredString o && Equals(o);
    public override int GetHashCode() => Value?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public override string ToString() => Value ?? "";

    static bool IObscured<ObscuredString, string?>.ReadsNull => true;

    static string? IObscured<ObscuredString, string?>.ReadPlain(ref Utf8JsonReader reader) =>
        reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Null => null,
            _ => throw new JsonException("expected a string"),
        };

    static void IObscured<ObscuredString, string?>.WritePlain(Utf8JsonWriter writer, string? value)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value);
    }
}
