using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Save;

/// <summary>
/// A 32-bit integer kept in memory only in an altered form, so that a memory editor searching
/// for the player's numbers does not find them. Reads and writes see the plain value.
/// </summary>
[JsonConverter(typeof(ObscuredConverter<ObscuredInt, int>))]
public readonly struct ObscuredInt : IEquatable<ObscuredInt>, IObscured<ObscuredInt, int>
{
    private readonly ObscuredBits<int> bits;

    public ObscuredInt(int value) => bits = new(value);

    /// <summary>The plain value.</summary>
    public int Value => bits.Value;

    public static implicit operator ObscuredInt(int value) => new(value);
    public static implicit operator int(ObscuredInt value) => value.Value;

    public static ObscuredInt operator ++(ObscuredInt value) => new(value.Value + 1);
    public static ObscuredInt operator --(ObscuredInt value) => new(value.Value - 1);

    public static bool operator ==(ObscuredInt a, ObscuredInt b) => a.Equals(b);
    public static bool operator !=(ObscuredInt a, ObscuredInt b) => !a.Equals(b);

    public bool Equals(ObscuredInt other) => bits.Equals(other.bits);
    public override bool Equals(object? obj) => obj is ObscuredInt o && Equals(o);
    public override int GetHashCode() => bits.GetHashCode();
    public override string ToString() => bits.ToString();

    static int IObscured<ObscuredInt, int>.ReadPlain(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) ? v : throw new JsonException("expected a 32-bit integer");

    static void IObscured<ObscuredInt, int>.WritePlain(Utf8JsonWriter writer, int value) => writer.WriteNumberValue(value);
}
