using System.Text.Json;
using System.Text.Json.Serialization;

namespace CitySmash.Game.Preferences;

/// <summary>
/// Multisampled edges (4×). AUTO takes them on a graphics card and leaves them off on a software
/// rasteriser, which pays for every sample of every pixel on the processor and then cannot hold 60
/// frames a second.
/// </summary>
public enum AntiAliasing
{
    Auto,
    On,
    Off,
}

/// <summary>What a choice of anti-aliasing means on a given renderer.</summary>
public static class AntiAliasingChoice
{
    // Mesa's software rasterisers, as their GL_RENDERER strings name them ("llvmpipe (LLVM 15.0.7, 256 bits)").
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    /// <summary>True when the GL renderer's name is one of the software rasterisers.</summary>
    public static bool IsSoftware(string renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether the window multisamples on <paramref name="renderer"/>; null when AUTO cannot tell because the renderer is not known yet.</summary>
    public static bool? Multisamples(this AntiAliasing choice, string? renderer) => choice switch
    {
        AntiAliasing.On => true,
        AntiAliasing.Off => false,
        _ => renderer == null ? null : !IsSoftware(renderer),
    };
}

/// <summary>
/// Reads the choice by name, and the true/false of files written before AUTO existed: true was the
/// default every such file held, so it becomes AUTO; false was a player's choice and stays OFF.
/// </summary>
internal sealed class AntiAliasingJsonConverter : JsonConverter<AntiAliasing>
{
    public override AntiAliasing Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.True => AntiAliasing.Auto,
        JsonTokenType.False => AntiAliasing.Off,
        JsonTokenType.String when Enum.TryParse<AntiAliasing>(reader.GetString(), ignoreCase: true, out var choice) && Enum.IsDefined(choice) => choice,
        _ => throw new JsonException("msaa is Auto, On or Off"),
    };

    public override void Write(Utf8JsonWriter writer, AntiAliasing value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToString());
    }
}
