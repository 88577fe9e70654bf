/*
 * Pins the text format in which ClassPackager stores save and map records: a JSON object with a
 * member per field, each value being the Base64 of a type tag, a slash and the value.
 * MakeNatureType derives the tag from a type name, GetValueFromField encodes one field, and
 * ClassToStringOrNull and GetClassFromStringOrNull pack and unpack whole records. The tests take
 * these steps singly, then as round trips, then with odd or broken input. Text that is no JSON
 * object gives null, while an unreadable member throws.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CitySmash.Game.City;
using CitySmash.Game.Save;
using CitySmash.Platform;

namespace CitySmash.Game.Tests.Save;

public sealed class ClassPackagerTests : IDisposable
{
    // Packing reads the running game's switches (developer mode), so each test has a world.
    private readonly HeadlessHost world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Expected values go through the packager's own encoder, so the tests using it check the inner
    /// text and not the Base64 step itself.
    /// </summary>
    private static string B64(string s) => ClassPackager.EncodeBase64(s);

    /// <summary>A packed text of the given (name, inner text) members.</summary>
    private static string Packed(params (string name, string inner)[] members) =>
        "{" + string.Join(",", members.Select(m => $"\"{m.name}\":\"{B64(m.inner)}\"")) + "}";

    /// <summary>
    /// The base name is looked for inside the type name, whatever its letter case, and the array or
    /// list form is added after. Order matters where names overlap: ulong also contains long, and
    /// uint contains int. UInt64[] contains uint but not ulong, hence uint[].
    /// </summary>
    [Theory]
    [InlineData("ObscuredLong", "long")]
    [InlineData("ulong", "ulong")]
    [InlineData("ulong[]", "ulong[]")]
    [InlineData("UInt64[]", "uint[]")]      // runtime type names do not tell the width
    [InlineData("List<Int16>", "List<int>")]
    [InlineData("Int32", "int")]
    [InlineData("uint", "uint")]
    [InlineData("UInt16", "uint")]          // "uint" is looked for before "ushort"
    [InlineData("ushort", "ushort")]
    [InlineData("List<short>", "List<short>")]
    [InlineData("ObscuredBool[]", "bool[]")]
    [InlineData("System.String", "string")]
    [InlineData("Double", "double")]
    [InlineData("List<JsonObject>", "List<JSONObject>")]
    [InlineData("JSONObject[]", "JSONObject[]")]
    [InlineData("Vector3", "string")]
    [InlineData("Vector3[]", "string")]     // no base tag: no suffix either
    [InlineData("List<Vector3>", "string")]
    public void TagsComeFromTheTypeName(string typeName, string tag) =>
        Assert.Equal(tag, ClassPackager.MakeNatureType(typeName));

    [Theory]
    [InlineData("stars", "long")]
    [InlineData("cars", "bool[]")]
    [InlineData("myCar", "int")]
    [InlineData("earnStars", "long")]
    [InlineData("gameLevel", "int")]
    [InlineData("highScore", "int")]
    [InlineData("bgmMute", "bool")]
    [InlineData("sfxMute", "bool")]
    [InlineData("onlineId", "string")]
    [InlineData("isAdWatched", "bool")]
    [InlineData("isTutorialWatched", "bool")]
    [InlineData("isCloudLoad", "bool")]
    [InlineData("MapData.mapSize", "int")]
    [InlineData("MapData.propList", "List<JSONObject>")]
    public void EachRecordFieldHasItsTag(string field, string tag)
    {
        // The prefix "MapData." is eight characters long, so field[8..] is the bare name. Single
        // fails if the field is missing or listed twice.
        var typeName = field.StartsWith("MapData.")
            ? ClassPackager.FieldsOf<MapData>().Single(f => f.name == field[8..]).typeName
            : ClassPackager.FieldsOf<MainSave>().Single(f => f.name == field).typeName;
        Assert.Equal(tag, ClassPackager.MakeNatureType(typeName));
    }

    /// <summary>
    /// The part before the equals sign names the field, and the part after it is only a label for
    /// the setup. Null strings and null lists are written as empty ones, so the text does not tell
    /// them apart. Each object in a list is Base64 encoded by itself before the whole member is
    /// encoded again.
    /// </summary>
    public static TheoryData<string, string> WorkedValues => new()
    {
        { "myCar=3", "int/3" },
        { "bgmMute=false", "bool/False" },
        { "onlineId=", "string/" },
        { "onlineId=null", "string/" },
        { "stars=-5", "long/-5" },
        { "cars=new player", "bool[]/[" + string.Join(",", RecordAssert.Owning(0).Select(b => b ? "\"True\"" : "\"False\"")) + "]" },
        { "cars=null", "bool[]/[]" },
        { "propList=empty", "List<JSONObject>/[]" },
        { "propList=one", "List<JSONObject>/[\"" + B64("{\"type\":\"road\",\"pos\":\"(1.0, 0.0, 2.0)\",\"rot\":\"(0.0, 0.0, 0.0)\"}") + "\"]" },
    };

    [Theory]
    [MemberData(nameof(WorkedValues))]
    public void MemberValuesAreTheBase64OfTagSlashValue(string setup, string inner)
    {
        var save = new MainSave();
        var map = new MapData();
        // Setups without a case here, such as bgmMute=false and cars=null, test the values the
        // constructors leave.
        switch (setup)
        {
            case "myCar=3": save.myCar = 3; break;
            case "onlineId=null": save.onlineId = (string?)null; break;
            case "stars=-5": save.stars = -5; break;
            case "cars=new player": save.Init(); break;
            case "propList=one":
                map.propList.Add(new JsonObject { ["type"] = "road", ["pos"] = "(1.0, 0.0, 2.0)", ["rot"] = "(0.0, 0.0, 0.0)" });
                break;
        }
        var name = setup[..setup.IndexOf('=')];
        // propList belongs to MapData and the other names to MainSave, so the record is picked by
        // name.
        var value = name is "propList"
            ? ClassPackager.GetValueFromField(map, ClassPackager.FieldsOf<MapData>().Single(f => f.name == name))
            : ClassPackager.GetValueFromField(save, ClassPackager.FieldsOf<MainSave>().Single(f => f.name == name));
        Assert.Equal(B64(inner), value);
    }

    [Fact]
    public void TheSaveRecordPacksAsTwelveMembersInFieldOrderAndBack()
    {
        var r = new MainSave { stars = 500, myCar = 2, highScore = 9, sfxMute = true, onlineId = "a/b/c", isCloudLoad = true };
        r.Init();
        var text = ClassPackager.ClassToStringOrNull(r);
        Assert.DoesNotContain(" ", text);
        using var doc = JsonDocument.Parse(text);
        // Member order is part of the format, so moving, adding or renaming a field in MainSave
        // shows up here.
        Assert.Equal(
            ["stars", "cars", "myCar", "earnStars", "gameLevel", "highScore", "bgmMute", "sfxMute", "onlineId", "isAdWatched", "isTutorialWatched", "isCloudLoad"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        var back = ClassPackager.GetClassFromStringOrNull<MainSave>(text)!;
        RecordAssert.Equal(r, back);
        // The packed text is string/a/b/c. Only the first slash ends the tag, so later ones must
        // come back as part of the value.
        Assert.Equal("a/b/c", (string?)back.onlineId);
    }

    [Fact]
    public void AMapRecordPacksAndBack()
    {
        var map = new MapData { mapSize = 12 };
        map.propList.Add(new JsonObject { ["type"] = "building", ["pos"] = "(12.0, 0.0, 7.0)", ["rot"] = "(0.0, 90.0, 0.0)" });
        map.propList.Add(new JsonObject { ["type"] = "env", ["pos"] = "(3.0, 0.0, 4.0)", ["rot"] = "(0.0, 17.0, 0.0)" });
        // The type, pos and rot texts contain quotes, commas and brackets; the inner encoding of
        // each object keeps these from being taken for list punctuation.
        RecordAssert.Equal(map, ClassPackager.GetClassFromStringOrNull<MapData>(ClassPackager.ClassToStringOrNull(map))!);
    }

    /// <summary>
    /// The expected text lists name=value pairs separated by spaces, and only the fields named are
    /// checked. Unknown members are passed over, and fields absent from the text keep their
    /// constructor values. Booleans and numbers may have spaces around them, and booleans any
    /// letter case.
    /// </summary>
    public static TheoryData<string, string> Unpacked => new()
    {
        // A tag the reader lacks leaves the field at its constructor value.
        { Packed(("stars", "long[]/[\"5\"]"), ("myCar", "int/4")), "stars=0 myCar=4" },
        { Packed(("nosuchfield", "int/4"), ("highScore", "int/3")), "highScore=3" },
        { Packed(("stars", "long/8")), "stars=8 highScore=0" },
        { Packed(("cars", "bool[]/[\"true\",\" FALSE \"]")), "cars=True,False" },
        { Packed(("cars", "bool[]/[]")), "cars=" },
        { Packed(("cars", "bool[]/[ ]")), "cars=" },
        { Packed(("cars", "bool[]/")), "cars=" },
        { Packed(("onlineId", "string/x/y")), "onlineId=x/y" },
        { Packed(("myCar", "int/ -42 "), ("stars", "long/-9223372036854775808")), "myCar=-42 stars=-9223372036854775808" },
        { "{}", "stars=0 cars=null onlineId=" },
        { "{ \"myCar\" : \"" + B64("int/6") + "\" }", "myCar=6" },
    };

    [Theory]
    [MemberData(nameof(Unpacked))]
    public void UnpackingSetsTheMembersItKnows(string text, string expected)
    {
        var r = ClassPackager.GetClassFromStringOrNull<MainSave>(text)!;
        foreach (var part in expected.Split(' '))
        {
            // Cuts at the first equals sign; an empty remainder, as in "cars=", expects an empty
            // value.
            var (name, value) = (part[..part.IndexOf('=')], part[(part.IndexOf('=') + 1)..]);
            // For cars, "null" means the field was never set, while an empty text means it was set
            // to an array without elements.
            string actual = name switch
            {
                "stars" => r.stars.ToString(),
                "myCar" => r.myCar.ToString(),
                "highScore" => r.highScore.ToString(),
                "onlineId" => r.onlineId.ToString(),
                "cars" => r.cars == null ? "null" : string.Join(",", r.cars.Select(c => c.ToString())),
                _ => throw new ArgumentException(name),
            };
            Assert.Equal(value, actual);
        }
    }

    /// <summary>
    /// Covers absent and blank text, valid JSON of another kind, and text that does not parse. None
    /// of them throws, unlike a bad member inside a valid object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[]")]
    [InlineData("3")]
    [InlineData("\"text\"")]
    [InlineData("not json")]
    public void TextWithoutAJsonObjectGivesNoRecord(string? text) =>
        Assert.Null(ClassPackager.GetClassFromStringOrNull<MainSave>(text));

    /// <summary>
    /// The first two rows are written by hand because Packed would encode their values properly.
    /// 2147483648 is one more than an int can hold. In the last row the tag is known and the value
    /// parses, but a bool cannot go into the long field stars; a tag the reader lacks is ignored
    /// instead.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "{\"stars\":5}", "not a JSON string" },
        { "{\"stars\":\"***\"}", "not valid Base64" },
        { Packed(("stars", "long5")), "no \"/\"" },
        { Packed(("myCar", "int/3.5")), "is not a int" },
        { Packed(("myCar", "int/2147483648")), "is not a int" },
        { Packed(("myCar", "int/")), "is not a int" },
        { Packed(("bgmMute", "bool/yes")), "is not a bool" },
        { Packed(("cars", "bool[]/[\"True\",\"nope\"]")), "is not a bool" },
        { Packed(("cars", "bool[]/[\"True\",\"False]")), "without a closing one" },
        { Packed(("stars", "bool/True")), "does not fit" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AnUnreadableMemberFailsTheWholeUnpack(string text, string reason)
    {
        // One bad member throws, so the caller gets no half-filled record. The fragment checked
        // next ties each row to its own cause, so rewording a message means changing the row.
        var e = Assert.Throws<ClassPackagerException>(() => ClassPackager.GetClassFromStringOrNull<MainSave>(text));
        Assert.Contains(reason, e.Message);
    }

    public static TheoryData<string> PropElements => new()
    {
        B64("{\"type\":\"road\",\"pos\":\"(1.0, 0.0, 2.0)\"}"),
        // Written by another tool as an escaped JSON string: the escapes and the outer quotes go.
        B64("\"{\\\"type\\\":\\\"road\\\",\\\"pos\\\":\\\"(1.0, 0.0, 2.0)\\\"}\""),
    };

    [Theory]
    [MemberData(nameof(PropElements))]
    public void PropRecordElementsReadAsPlainObjects(string element)
    {
        // The element is already Base64 and Packed encodes the list around it once more, as
        // packing a real map does.
        var map = ClassPackager.GetClassFromStringOrNull<MapData>(Packed(("propList", $"List<JSONObject>/[\"{element}\"]")))!;
        var prop = Assert.Single(map.propList);
        // DeepEquals compares the parsed content, so spacing in the JSON text plays no part.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"type\":\"road\",\"pos\":\"(1.0, 0.0, 2.0)\"}"), prop));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[ ]")]
    [InlineData("")]
    public void ListTextsWithoutQuotesAreEmpty(string text)
    {
        // Both a number type and JsonObject are tried, since an object element needs decoding and
        // parsing that a number does not.
        Assert.Empty(ClassPackager.FromStringToArray<int>(text));
        Assert.Empty(ClassPackager.FromStringToArray<JsonObject>(text));
    }

    [Fact]
    public void ListTextsSkipAbsentElementsAndCanEncodeThem()
    {
        // A null element is left out and not written as an empty text, so three inputs give two
        // elements. The flag chooses whether each element is Base64 encoded, and a null list is
        // written like an empty one.
        Assert.Equal("[\"a\",\"b\"]", ClassPackager.ToString(new[] { "a", null, "b" }, false));
        Assert.Equal($"[\"{B64("a")}\"]", ClassPackager.ToString(new[] { "a" }, true));
        Assert.Equal("[]", ClassPackager.ToString(null, false));
        // The second number is the largest ulong, which would overflow if it were read as a signed
        // long.
        Assert.Equal(new ulong[] { 0, ulong.MaxValue }, ClassPackager.FromStringToArray<ulong>("[\"0\",\"18446744073709551615\"]"));
    }
}
