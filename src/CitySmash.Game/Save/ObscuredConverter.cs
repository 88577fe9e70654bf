using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Save;

/// <summary>Writes and reads an obscured value as its plain JSON token.</summary>
internal sealed class ObscuredConverter<TSelf, TPlain> : JsonConverter<TSelf> where TSelf : struct, IObscured<TSelf, TPlain>
{
    // Asking the base keeps the serializer's own null handling for the types that refuse null.
    public override bool HandleNull => TSelf.ReadsNull || base.HandleNull;

    public override TSelf Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        TSelf.ReadPlain(ref reader);

    public override void Write(Utf8JsonWriter writer, TSelf value, JsonSerializerOptions options) =>
        TSelf.WritePlain(writer, value);
}
