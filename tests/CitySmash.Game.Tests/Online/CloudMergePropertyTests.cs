/*
 * Feeds random bytes and random packed-looking JSON to the cloud load callback and checks the
 * player record after each one. All samples share one world, one static PlayerData and one
 * directory, so they run on a single thread and a counter tracks the files set aside so far. A
 * sample either replaces the local record with a merged one or leaves it in place and stores the
 * text in a new file.
 */
using System.Text;
using System.Text.Json;
using CitySmash.Game.Save;
using CitySmash.Platform;
using CsCheck;

namespace CitySmash.Game.Tests.Online;

/// <summary>Whatever text the cloud copy holds, the merge ends in a usable record and loses nothing.</summary>
public sealed class CloudMergePropertyTests
{
    // Well-formed Unicode only: the packer's own handling of lone surrogates is tested with the packer.
    private static readonly Gen<string> anyText =
        Gen.Int[0, 0x10FFFF].Where(c => c is < 0xD800 or > 0xDFFF).Array[0, 12]
            .Select(cps => string.Concat(cps.Select(char.ConvertFromUtf32)));

    /// <summary>
    /// Taken from the packer's own field list, so a field added to MainSave is covered without a
    /// change here.
    /// </summary>
    private static readonly string[] fieldNames = ClassPackager.FieldsOf<MainSave>().Select(f => f.name).ToArray();

    private static readonly string[] tags = ["long", "int", "bool", "string", "bool[]", "System.Int64", "Boolean[]", ""];

    /// <summary>A packed-looking text: members of the record (or other names) holding Base64 of "tag/value" or anything.</summary>
    private static readonly Gen<byte[]> packedLooking =
        Gen.Select(Gen.OneOf(fieldNames).Array[0, 6], Gen.OneOf(tags), anyText, Gen.Int[0, 3]).Array[0, 4]
            .Select(members =>
            {
                using var buffer = new MemoryStream();
                // The writer is disposed before the buffer is read, because it flushes its last
                // bytes then.
                using (var w = new Utf8JsonWriter(buffer))
                {
                    w.WriteStartObject();
                    // Names are drawn independently and may repeat, so the generated JSON can
                    // contain the same member twice.
                    foreach (var (names, tag, value, shape) in members)
                        foreach (var name in names)
                        {
                            var inner = tag + "/" + value;
                            // Shape 0 is Base64 of tag and value, 1 the same text unencoded, 2 a
                            // JSON number instead of a string, and 3 Base64 without the added tag.
                            switch (shape)
                            {
                                case 0: w.WriteString(name, ClassPackager.EncodeBase64(inner)); break;
                                case 1: w.WriteString(name, inner); break;
                                case 2: w.WriteNumber(name, value.Length); break;
                                default: w.WriteString(name, ClassPackager.EncodeBase64(value)); break;
                            }
                        }
                    w.WriteEndObject();
                }
                return buffer.ToArray();
            });

    private static readonly Gen<byte[]> anyCloudText = Gen.OneOf(Gen.Byte.Array[0, 64], packedLooking);

    [Fact]
    public void Any_cloud_text_merges_into_a_usable_record_or_is_kept_aside()
    {
        // Sign-in fails so that no fetch by the service itself interferes; the callback is called
        // by hand below.
        using var world = new TestWorld(setup: () => GamesService.Client = new ScriptedGamesService { signInSucceeds = false });
        new GameObject("SaveManager").AddComponent<SaveManager>();
        var gpgs = new GameObject("GPGSSystem").AddComponent<GPGSSystem>();
        var kept = 0;

        anyCloudText.Sample(bytes =>
        {
            // Each sample starts from a new local record, so nothing merged earlier leaks into it.
            var local = new MainSave { stars = 3, myCar = 2 };
            local.Init();
            local.gameLevel = 4;
            SaveManager.PlayerData = local;
            gpgs.OnGameLoad(SavedGameStatus.Success, bytes);

            var p = SaveManager.PlayerData;
            Assert.True(p.isCloudLoad);
            Assert.True(p.cars!.Length >= MainSave.CarCount);
            Assert.True(p.cars[0]);
            // Car and stage belong to the current run and must keep their local values whatever
            // the cloud holds.
            Assert.Equal((2, 4), ((int)p.myCar, (int)p.gameLevel));
            var asideNow = Directory.GetFiles(world.dir, GPGSSystem.CloudAsidePrefix + "*");
            // The same object means no merge took place. Empty input is left out because it is a
            // new saved game with no text to keep.
            if (ReferenceEquals(p, local) && bytes.Length > 0)
            {
                // Not a record: the text is in a file of its own.
                Assert.Equal(++kept, asideNow.Length);
                Assert.Contains(asideNow, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
            }
            else Assert.Equal(kept, asideNow.Length);
        }, iter: 300, threads: 1, print: b => Encoding.UTF8.GetString(b));
    }
}
