using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Save;

/// <summary>
/// A switch or flag of the save record (an owned car, a mute switch) kept in memory only in an
/// altered form. Reads and writes see the plain value.
/// </summary>
[JsonConverter(typeof(ObscuredConverter<ObscuredBool, bool>))]
public readonly struct ObscuredBool : IEquatable<ObscuredBool>, IObscured<ObscuredBool, bool>
{
    private readonly ObscuredBits<int> bits;

    public ObscuredBool(bool value) => bits = new(value ? 1 : 0);

    /// <summary>The plain value.</summary>
    public bool Value => bits.Value != 0;

    public static implicit operator ObscuredBool(bool value) => new(value);
    public static implicit operator bool(ObscuredBool value) => value.Value;

    public static bool operator ==(ObscuredBool a, ObscuredBool b) => a.Equals(b);
    public static bool operator !=(ObscuredBool a, ObscuredBool b) => !a.Equals(b);

    public bool Equals(ObscuredBool other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ObscuredBool o && Equals(o);
    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>"True" or "False", as the plain bool writes itself.</summary>
    public override string ToString() => Value.ToString();

    static bool IObscured<ObscuredBool, bool>.ReadPlain(ref Utf8JsonReader reader) =>
        reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw new JsonException("expected true or false"),
        };

    static void IObscured<ObscuredBool, bool>.WritePlain(Utf8JsonWriter writer, bool value) => writer.WriteBooleanValue(value);
}
