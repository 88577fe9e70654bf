/*
 * Generates random save and map records with CsCheck and checks that each survives a round trip,
 * through the packer's text or through the encrypted save file codec. RecordAssert compares the
 * JSON forms, so a field missing from RecordJson would not be compared here. The generators build
 * on one another: text and numbers make records, vector texts make props, and props make maps.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CitySmash.Game.City;
using CitySmash.Game.Save;
using CsCheck;

namespace CitySmash.Game.Tests.Save;

public class RoundTripPropertyTests
{
    // Any Unicode scalar value (the games service hands over well-formed names).
    private static readonly Gen<string> anyText =
        Gen.Int[0, 0x10FFFF].Where(c => c is < 0xD800 or > 0xDFFF).Array[0, 24]
            .Select(cps => string.Concat(cps.Select(char.ConvertFromUtf32)));

    /// <summary>
    /// Numbers span their whole range, negatives included, and cars has 0 to 64 slots whatever
    /// CarCount is, because no Init repairs the record on these paths.
    /// </summary>
    private static readonly Gen<MainSave> anyRecord =
        Gen.Select(Gen.Long, Gen.Bool.Array[0, 64], Gen.Int, Gen.Long, Gen.Int, Gen.Int, Gen.Bool.Array[6], anyText)
            .Select(t => new MainSave
            {
                stars = t.Item1,
                cars = t.Item2.Select(b => (ObscuredBool)b).ToArray(),
                myCar = t.Item3,
                earnStars = t.Item4,
                gameLevel = t.Item5,
                highScore = t.Item6,
                bgmMute = t.Item7[0],
                sfxMute = t.Item7[1],
                onlineId = t.Item8,
                isAdWatched = t.Item7[2],
                isTutorialWatched = t.Item7[3],
                isCloudLoad = t.Item7[4] ^ t.Item7[5],
            });

    /// <summary>
    /// Prints the failing record as JSON when a sample breaks the property.
    /// </summary>
    private static string Show(MainSave r) => RecordJson.ToJson(r);

    [Fact]
    public void AnyRecordPacksAndUnpacksEqual() =>
        anyRecord.Sample(r =>
            RecordAssert.Equal(r, ClassPackager.GetClassFromStringOrNull<MainSave>(ClassPackager.ClassToStringOrNull(r))!),
            print: Show);

    [Fact]
    public void AnyRecordSavesAndLoadsEqual()
    {
        // anyRecord always has a cars array, so about one record in five (n is 0 out of 0 to 4)
        // gets null here to cover that case too.
        var withAbsentCars = Gen.Select(anyRecord, Gen.Int[0, 4]).Select((r, n) =>
        {
            if (n == 0) r.cars = null;
            return r;
        });
        withAbsentCars.Sample(r =>
            RecordAssert.Equal(r, SaveFileCodec.DecodeRecord(SaveFileCodec.EncodeRecord(r, TestWorld.Password), TestWorld.Password)),
            iter: 60, print: Show);
    }

    /// <summary>
    /// Halving whole numbers gives steps of 0.5 from -200.0 to 200.0, which one decimal writes
    /// exactly: -3 becomes -1.5. The invariant culture keeps the point, as a decimal comma would
    /// look like the separator between the parts.
    /// </summary>
    private static readonly Gen<string> vectorText =
        Gen.Int[-400, 400].Array[3].Select(v => "(" + string.Join(", ", v.Select(x => (x / 2.0).ToString("0.0", CultureInfo.InvariantCulture))) + ")");

    private static readonly Gen<JsonObject> anyProp =
        Gen.Select(Gen.OneOf("road", "building", "env"), vectorText, vectorText)
            .Select((type, pos, rot) => new JsonObject { ["type"] = type, ["pos"] = pos, ["rot"] = rot });

    /// <summary>
    /// Sizes start at 0 and lists may be empty, so an empty map must come back as well.
    /// </summary>
    [Fact]
    public void AnyMapRecordPacksAndUnpacksEqual() =>
        Gen.Select(Gen.Int[0, 40], anyProp.List[0, 30])
            .Select((size, props) => new MapData { mapSize = size, propList = props })
            .Sample(m => RecordAssert.Equal(m, ClassPackager.GetClassFromStringOrNull<MapData>(ClassPackager.ClassToStringOrNull(m))!),
                print: m => RecordJson.ToJson(m));
}
