/*
 * Wraps a long so that assignments and JSON see a plain number while the field stores it masked.
 * Conversions go through the constructor, which masks under a new random key, and through Value,
 * which unmasks.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Save;

/// <summary>
/// A 64-bit integer (the player's stars) kept in memory only in an altered form. Reads and
/// writes see the plain value.
/// </summary>
[JsonConverter(typeof(ObscuredConverter<ObscuredLong, long>))]
public readonly struct ObscuredLong : IEquatable<ObscuredLong>, IObscured<ObscuredLong, long>
{
    private readonly ObscuredBits<long> bits;

    public ObscuredLong(long value) => bits = new(value);

    /// <summary>The plain value.</summary>
    public long Value => bits.Value;

    public static implicit operator ObscuredLong(long value) => new(value);
    public static implicit operator long(ObscuredLong value) => value.Value;

    /// <summary>
    /// The struct is immutable, so a step unmasks, adds one and masks the sum under a new key.
    /// </summary>
    public static ObscuredLong operator ++(ObscuredLong value) => new(value.Value + 1);
    public static ObscuredLong operator --(ObscuredLong value) => new(value.Value - 1);

    public static bool operator ==(ObscuredLong a, ObscuredLong b) => a.Equals(b);
    public static bool operator !=(ObscuredLong a, ObscuredLong b) => !a.Equals(b);

    /// <summary>
    /// Compares plain values, because two copies of 5 made separately normally hold different keys
    /// and bits.
    /// </summary>
    public bool Equals(ObscuredLong other) => bits.Equals(other.bits);
    public override bool Equals(object? obj) => obj is ObscuredLong o && Equals(o);
    public override int GetHashCode() => bits.GetHashCode();
    public override string ToString() => bits.ToString();

    /// <summary>
    /// The token type is tested first because TryGetInt64 throws InvalidOperationException on a
    /// non-number; a quoted "5", null or 1.5 gives JsonException.
    /// </summary>
    static long IObscured<ObscuredLong, long>.ReadPlain(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var v) ? v : throw new JsonException("expected a 64-bit integer");

    static void IObscured<ObscuredLong, long>.WritePlain(Utf8JsonWriter writer, long value) => writer.WriteNumberValue(value);
}
