using System.Text.Json;

namespace CitySmash.Game.Save;

/// <summary>
/// What every obscured type of the save record offers: conversions to and from its plain value
/// and the plain JSON token that stands for it, so that one converter writes and reads them all.
/// </summary>
internal interface IObscured<TSelf, TPlain> where TSelf : struct, IObscured<TSelf, TPlain>
{
    static abstract implicit operator TSelf(TPlain value);
    static abstract implicit operator TPlain(TSelf value);

    /// <summary>Whether a JSON null is a plain value of this type (it is for text, meaning no text).</summary>
    static virtual bool ReadsNull => false;

    /// <summary>The plain value at the reader's token; throws <see cref="JsonException"/> for a token of another kind.</summary>
    static abstract TPlain ReadPlain(ref Utf8JsonReader reader);

    static abstract void WritePlain(Utf8JsonWriter writer, TPlain value);
}
