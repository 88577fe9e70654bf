using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Save;

/// <summary>
/// A 64-bit integer (the player's stars) kept in memory only in an altered form. Reads and
/// writes see the plain value.
/// </summary>
[JsonConverter(typeof(Converter))]
public readonly struct ObscuredLong : IEquatable<ObscuredLong>
{
    private readonly long key;
    private readonly long hidden;

    public ObscuredLong(long value)
    {
        key = ObscuredKeys.NextLong();
        hidden = value ^ key;
    }

    /// <summary>The plain value.</summary>
    public long Value => hidden ^ key;

    public static implicit operator ObscuredLong(long value) => new(value);
    public static implicit operator long(ObscuredLong value) => value.Value;

    public static ObscuredLong operator ++(ObscuredLong value) => new(value.Value + 1);
    public static ObscuredLong operator --(ObscuredLong value) => new(value.Value - 1);

    public static bool operator ==(ObscuredLong a, ObscuredLong b) => a.Value == b.Value;
    public static bool operator !=(ObscuredLong a, ObscuredLong b) => a.Value != b.Value;

    public bool Equals(ObscuredLong other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ObscuredLong o && Equals(o);
    public override int GetHashCode() => Value.GetHashCode();
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes and reads the plain number.</summary>
    internal sealed class Converter : JsonConverter<ObscuredLong>
    {
        public override ObscuredLong Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var v))
                throw new JsonException("expected a 64-bit integer");
            return new ObscuredLong(v);
        }

        public override void Write(Utf8JsonWriter writer, ObscuredLong value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value.Value);
    }
}
