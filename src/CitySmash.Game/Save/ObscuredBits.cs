using System.Globalization;
using System.Numerics;

namespace CitySmash.Game.Save;

/// <summary>
/// An integer held only as its bits XOR a random key of its own: the one place where the
/// obscured numbers and switches of the save record hide and show their values.
/// </summary>
/// <remarks>The default value (no key, no bits) stands for zero.</remarks>
internal readonly struct ObscuredBits<T> : IEquatable<ObscuredBits<T>> where T : struct, IBinaryInteger<T>
{
    private readonly T key;
    private readonly T hidden;

    public ObscuredBits(T value)
    {
        key = ObscuredKeys.Next<T>();
        hidden = value ^ key;
    }

    /// <summary>The plain value.</summary>
    public T Value => hidden ^ key;

    public bool Equals(ObscuredBits<T> other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is ObscuredBits<T> o && Equals(o);
    public override int GetHashCode() => Value.GetHashCode();
    public override string ToString() => Value.ToString(null, CultureInfo.InvariantCulture);
}
