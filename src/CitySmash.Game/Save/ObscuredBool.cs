using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Save;

/// <summary>
/// A switch or flag of the save record (an owned car, a mute switch) kept in memory only in an
/// altered form. Reads and writes see the plain value.
/// </summary>
[JsonConverter(typeof(Converter))]
public readonly struct ObscuredBool : IEquatable<ObscuredBool>
{
    private readonly int key;
    private readonly int hidden;

    public ObscuredBool(bool value)
    {
        key = ObscuredKeys.NextInt();
        hidden = (value ? 1 : 0) ^ key;
    }

    /// <summary>The plain value.</summary>
    public bool Value => (hidden ^ key) != 0;

    public static implicit operator ObscuredBool(bool value) => new(value);
    public static implicit operator bool(ObscuredBool value) => value.Value;

    public static bool operator ==(ObscuredBool a, ObscuredBool b) => a.Value == b.Value;
    public static bool operator !=(ObscuredBool a, ObscuredBool b) => a.Value != b.Value;

    public bool Equals(ObscuredBool other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ObscuredBool o && Equals(o);
    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>"True" or "False", as the plain bool writes itself.</summary>
    public override string ToString() => Value.ToString();

    /// <summary>Writes and reads a plain true or false.</summary>
    internal sealed class Converter : JsonConverter<ObscuredBool>
    {
        public override ObscuredBool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.True => new ObscuredBool(true),
                JsonTokenType.False => new ObscuredBool(false),
                _ => throw new JsonException("expected true or false"),
            };

        public override void Write(Utf8JsonWriter writer, ObscuredBool value, JsonSerializerOptions options) =>
            writer.WriteBooleanValue(value.Value);
    }
}
