/*
 * Pins the encrypted save format by checking the codec against layers the tests take apart by
 * hand: a 32-byte salt, a 32-byte IV, then Rijndael-256 CBC over the Base64 of ASCII JSON, the
 * whole again in Base64. One group fixes the cipher and the layout, another the round trip through
 * a record, and a third walks broken texts from the outermost layer inwards. The codec's static
 * methods take the password as an argument, so no test here needs a data directory or a loaded
 * save manager.
 */
using System.Security.Cryptography;
using System.Text;
using CitySmash.Game.Save;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace CitySmash.Game.Tests.Save;

public class SaveFileCodecTests
{
    private const string Password = TestWorld.Password;

    /// <summary>
    /// Compared as a whole string, so member order and spelling count as well as values. It is a
    /// new record before any repair: cars is null, gameLevel is 0, and onlineId is empty rather
    /// than null.
    /// </summary>
    private const string NewRecordJson =
        "{\"stars\":0,\"cars\":null,\"myCar\":0,\"earnStars\":0,\"gameLevel\":0,\"highScore\":0,\"bgmMute\":false," +
        "\"sfxMute\":false,\"onlineId\":\"\",\"isAdWatched\":false,\"isTutorialWatched\":false,\"isCloudLoad\":false}";

    [Fact]
    public void RijndaelWithA256BitBlockMatchesTheKnownAnswer()
    {
        var key = Convert.FromHexString("2b7e151628aed2a6abf7158809cf4f3c762e7160f38b4da56a784d9045190cfe");
        var plain = Convert.FromHexString("3243f6a8885a308d313198a2e03707344a4093822299f31d0082efa98ec4e6c8");
        var expected = Convert.FromHexString("a49406115dfb30a40418aafa4869b7c6a886ff31602a7dd19c889dc64f7e4e7a");
        // One block under a zero IV is the bare block cipher.
        var zeroIv = new byte[32];
        // Padding is off because the input is exactly one 32-byte block: PKCS#7 would add a full
        // second block and the result would be 64 bytes instead of 32.
        Assert.Equal(expected, SaveFileCodec.Rijndael256Cbc(true, key, zeroIv, plain, padded: false));
        Assert.Equal(plain, SaveFileCodec.Rijndael256Cbc(false, key, zeroIv, expected, padded: false));
    }

    [Fact]
    public void TheFileIsSaltIvAndTheEncryptedBase64OfTheAsciiJson()
    {
        // Salt 1 to 32 and IV 101 to 132 share no byte, so swapping the two or shifting either by
        // one place fails the comparisons below.
        var salt = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        var iv = Enumerable.Range(101, 32).Select(i => (byte)i).ToArray();
        var text = SaveFileCodec.Encode(RecordJson.ToJson(new MainSave()), Password, salt, iv);

        // Peel the layers by hand, without the codec.
        var all = Convert.FromBase64String(text);
        Assert.Equal(salt, all[..32]);
        Assert.Equal(iv, all[32..64]);
        // These parameters are part of the file format: UTF-8 password, 1000 rounds, SHA-1, 32
        // bytes of key. Changing any of them in the codec makes existing saves undecryptable, and
        // this test fails first.
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), salt, 1000, HashAlgorithmName.SHA1, 32);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(false, new ParametersWithIV(new KeyParameter(key), iv));
        var plain = cipher.DoFinal(all[64..]);
        // Base64 occurs twice: the decrypted bytes are themselves Base64 text, and only decoding
        // that gives the JSON.
        var json = Encoding.ASCII.GetString(Convert.FromBase64String(Encoding.UTF8.GetString(plain)));
        Assert.Equal(NewRecordJson, json);
    }

    [Fact]
    public void EverySaveHasAFreshSaltAndIvAndReadsBackTheSame()
    {
        var r = new MainSave { stars = 1234, onlineId = "Zoë \"the\" <driver>", cars = [true, false, true] };
        var a = SaveFileCodec.EncodeRecord(r, Password);
        var b = SaveFileCodec.EncodeRecord(r, Password);
        Assert.NotEqual(a, b);
        // The first 64 bytes are salt and IV. Comparing them alone shows that the difference
        // starts there and not merely in the ciphertext.
        Assert.NotEqual(Convert.FromBase64String(a)[..64], Convert.FromBase64String(b)[..64]);
        foreach (var text in new[] { a, b })
        {
            Assert.True(Ascii.IsValid(text));
            var length = Convert.FromBase64String(text).Length;
            // Padding adds between 1 and 32 bytes, so the ciphertext is never empty and the
            // smallest file is 64 + 32 = 96 bytes.
            Assert.True(length > 64 && (length - 64) % 32 == 0, $"{length} bytes");
            RecordAssert.Equal(r, SaveFileCodec.DecodeRecord(text, Password));
        }
    }

    public static TheoryData<string, string> BrokenTexts
    {
        get
        {
            var salt = new byte[32];
            var iv = new byte[32];
            // Sealed adds only the outer layers, so a payload can fail at the inner Base64 step;
            // wrapping it in B64 as well lets it get as far as the JSON parser.
            string Sealed(string payload) => SaveFileCodec.Seal(Encoding.UTF8.GetBytes(payload), Password, salt, iv);
            string B64(string s) => Convert.ToBase64String(Encoding.ASCII.GetBytes(s));
            // Lengths sit on the boundaries: 63 bytes cannot hold salt and IV, 64 leaves no
            // ciphertext, and 95 leaves 31 bytes, one short of a block. The other-password case
            // expects an empty reason, which any message contains, because a wrong key can by
            // chance yield valid padding and fail only at a later layer. The last case exceeds
            // 2,147,483,647, the largest int.
            return new()
            {
                { "", "too short" },
                { "not*base64", "not Base64" },
                { Convert.ToBase64String(new byte[63]), "too short" },
                { Convert.ToBase64String(new byte[64]), "whole number" },
                { Convert.ToBase64String(new byte[64 + 31]), "whole number" },
                { Convert.ToBase64String(new byte[64 + 32]), "does not decrypt" },
                { SaveFileCodec.EncodeRecord(new MainSave(), "Other-pass#999"), "" },
                { Sealed("this is not base64!"), "not Base64" },
                { Sealed(B64("hello")), "not the JSON" },
                { Sealed(B64("[1,2]")), "not the JSON" },
                { Sealed(B64("null")), "not the JSON" },
                { Sealed(B64("{\"stars\":\"many\"}")), "not the JSON" },
                { Sealed(B64("{\"stars\":1.5}")), "not the JSON" },
                { Sealed(B64("{\"cars\":[true,null]}")), "not the JSON" },
                { Sealed(B64("{\"myCar\":99999999999}")), "not the JSON" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void AnUnreadableTextFailsWithAReasonAndNoSecret(string text, string reason)
    {
        var e = Assert.Throws<SaveFileException>(() => SaveFileCodec.DecodeRecord(text, Password));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain(Password, e.Message);
    }

    [Theory]
    [InlineData("{\"highScore\":7,\"unknown\":[1,{}],\"stars\":3}", "{\"stars\":3,\"cars\":null,\"myCar\":0,\"earnStars\":0,\"gameLevel\":0,\"highScore\":7,\"bgmMute\":false,\"sfxMute\":false,\"onlineId\":\"\",\"isAdWatched\":false,\"isTutorialWatched\":false,\"isCloudLoad\":false}")]
    [InlineData("{}", NewRecordJson)]
    [InlineData("{\"onlineId\":null,\"cars\":[false]}", "{\"stars\":0,\"cars\":[false],\"myCar\":0,\"earnStars\":0,\"gameLevel\":0,\"highScore\":0,\"bgmMute\":false,\"sfxMute\":false,\"onlineId\":null,\"isAdWatched\":false,\"isTutorialWatched\":false,\"isCloudLoad\":false}")]
    public void MembersAreMatchedByNameAndMissingOnesKeepNewRecordValues(string stored, string read)
    {
        // Encoding raw JSON instead of a record allows shapes that a record would not produce. A
        // missing onlineId stays empty, while an explicit null replaces it.
        var text = SaveFileCodec.Encode(stored, Password);
        Assert.Equal(read, RecordJson.ToJson(SaveFileCodec.DecodeRecord(text, Password)));
    }

    [Fact]
    public void NonAsciiIsEscapedSoTheAsciiLayerLosesNothing()
    {
        // The emoji lies outside the 16-bit range, so it takes two escapes, D83D and DE00.
        // Unescaped, ASCII encoding would turn such characters into question marks.
        var json = RecordJson.ToJson(new MainSave { onlineId = "ü😀" });
        Assert.Contains("\"onlineId\":\"\\u00FC\\uD83D\\uDE00\"", json);
        Assert.True(Ascii.IsValid(json));
    }
}
