using System.Text;
using CitySmash.Game.City;
using CitySmash.Game.Save;
using CitySmash.Platform;
using CitySmash.Tools;
using CsCheck;

namespace CitySmash.Game.Tests.Save;

/// <summary>
/// Texts made to break the readers: packed records with escapes, lone surrogates, repeated
/// names and odd numbers spliced in at any point. Every reader answers with its own error or a
/// record; nothing else escapes.
/// </summary>
public class HostileTextPropertyTests
{
    // Pieces a hostile or damaged text is made of: JSON syntax, escapes (lone surrogates among
    // them), the packer's tags and the prop records' words.
    private static readonly string[] pieces =
    [
        "{", "}", "[", "]", "\"", ":", ",", "\\", "\\\"", "\\ud800", "\\udfff", "\\ud83d\\ude00", "\\u0000", "\\u002B",
        "\uFFFD", "é", "null", "true", "1e+1", "NaN", "-Infinity", "1e39",
        "mapSize", "propList", "stars", "cars", "onlineId", "type", "pos", "rot", "road", "building", "(1.0, 0.0, 2.0)",
        "int/", "bool[]/", "string/", "List<JSONObject>/", "JSONObject/", "=", "aW50LzQ=",
    ];

    private static readonly Gen<string> piece = Gen.OneOf(pieces);

    /// <summary>Base64 wrapping in the packer's layers, so the hostile pieces reach the inner readers too.</summary>
    private static readonly Gen<string> layered = Gen.Recursive<string>((depth, self) =>
    {
        var flat = piece.Array[0, 12].Select(p => string.Concat(p));
        if (depth >= 3) return flat;
        return Gen.Frequency(
            (3, flat),
            (2, Gen.Select(Gen.OneOf("int/", "bool[]/", "List<JSONObject>/", "JSONObject/", "string/", ""), self)
                .Select((tag, inner) => ClassPackager.EncodeBase64(tag + inner))),
            (2, self.Select(inner => "[\"" + ClassPackager.EncodeBase64(inner) + "\"]")));
    });

    /// <summary>An object of packed members whose names and values come from the pieces (a shape the reader gets far into).</summary>
    private static readonly Gen<string> hostileRecord =
        Gen.Select(Gen.OneOf("mapSize", "propList", "stars", "cars", "onlineId", "mapSize\\ud800", "prop\\udc00List"), layered)
            .Select((name, value) => "\"" + name + "\":\"" + value + "\"")
            .Array[0, 4]
            .Select(members => "{" + string.Join(",", members) + "}");

    private static readonly Gen<string> anyText = Gen.Frequency((3, hostileRecord), (1, layered), (1, Gen.String));

    private static void OnlyOwnErrors(Action read)
    {
        try { read(); }
        catch (ClassPackagerException) { }
    }

    [Fact]
    public void UnpackingAnyTextGivesARecordOrThePackersOwnError() =>
        anyText.Sample(text =>
        {
            OnlyOwnErrors(() => ClassPackager.GetClassFromStringOrNull<MainSave>(text));
            OnlyOwnErrors(() =>
            {
                // A map record that unpacks can also be printed, as map show does.
                var map = ClassPackager.GetClassFromStringOrNull<MapData>(text);
                if (map != null) MapCommand.PropListJson(map.propList);
            });
        }, iter: 4000);

    [Fact]
    public void TheUnpackVerbAnswersAnyTextWithOneLineOrARecord()
    {
        using var host = new HeadlessHost();
        anyText.Sample(text =>
        {
            foreach (var type in new[] { "MainSave", "MapData" })
            {
                var (o, e) = (new StringWriter(), new StringWriter());
                var code = PackCommand.Run("unpack", [type, text], o, e);
                if (code == 0) continue;
                Assert.Equal(1, code);
                Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
        }, iter: 1000, threads: 1);
    }

    [Fact]
    public void AnyMapFileReadsOrIsRefusedWithALineNamingIt()
    {
        using var host = new HeadlessHost();
        Debug.console = null;
        var dir = Directory.CreateTempSubdirectory("citysmash-hostile-").FullName;
        try
        {
            var path = Path.Combine(dir, "map.txt");
            anyText.Sample(text =>
            {
                File.WriteAllText(path, text, new UTF8Encoding(false));
                try
                {
                    var map = MapFile.Read(path);
                    foreach (var r in map.propList)
                    {
                        // What the reader passes is what the placer reads: strings and finite vectors.
                        var type = LevelMaker.ToStringJSONObject(r["type"]);
                        if (!LevelMaker.IsKnownType(type)) continue;
                        var pos = StringParser.StringToVector3(LevelMaker.ToStringJSONObject(r["pos"]));
                        Assert.True(float.IsFinite(pos.X + pos.Y + pos.Z));
                    }
                }
                catch (MapFileException e)
                {
                    Assert.StartsWith(path + ": ", e.Message);
                    Assert.DoesNotContain('\n', e.Message);
                }
            }, iter: 1500, threads: 1);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("MainSave", "{\"stars\":5,\"onlineId\":\"Ann\\ud800\"}")]
    [InlineData("MainSave", "{\"onlineId\\udc00\":\"Ann\"}")]
    [InlineData("MapData", "{\"propList\":[{\"type\":\"road\\udfff\",\"pos\":\"(0,0,0)\",\"rot\":\"(0,0,0)\"}]}")]
    public void PackingJsonWithALoneSurrogateIsRefusedWithOneLine(string type, string json)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        Assert.Equal(1, PackCommand.Run("pack", [type, "--json", json], o, e));
        Assert.StartsWith("pack: --json", Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(o.ToString());
    }
}
