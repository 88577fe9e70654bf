using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Save;

/// <summary>
/// A 32-bit integer kept in memory only in an altered form, so that a memory editor searching
/// for the player's numbers does not find them. Reads and writes see the plain value.
/// </summary>
[JsonConverter(typeof(Converter))]
public readonly struct ObscuredInt : IEquatable<ObscuredInt>
{
    private readonly int key;
    private readonly int hidden;

    public ObscuredInt(int value)
    {
        key = ObscuredKeys.NextInt();
        hidden = value ^ key;
    }

    /// <summary>The plain value.</summary>
    public int Value => hidden ^ key;

    public static implicit operator ObscuredInt(int value) => new(value);
    public static implicit operator int(ObscuredInt value) => value.Value;

    public static ObscuredInt operator ++(ObscuredInt value) => new(value.Value + 1);
    public static ObscuredInt operator --(ObscuredInt value) => new(value.Value - 1);

    public static bool operator ==(ObscuredInt a, ObscuredInt b) => a.Value == b.Value;
    public static bool operator !=(ObscuredInt a, ObscuredInt b) => a.Value != b.Value;

    public bool Equals(ObscuredInt other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ObscuredInt o && Equals(o);
    public override int GetHashCode() => Value.GetHashCode();
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes and reads the plain number.</summary>
    internal sealed class Converter : JsonConverter<ObscuredInt>
    {
        public override ObscuredInt Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v))
                throw new JsonException("expected a 32-bit integer");
            return new ObscuredInt(v);
        }

        public override void Write(Utf8JsonWriter writer, ObscuredInt value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value.Value);
    }
}
