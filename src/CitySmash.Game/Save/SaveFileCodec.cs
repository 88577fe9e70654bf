using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace CitySmash.Game.Save;

/// <summary>
/// The text of the local save file: the record's JSON as ASCII, in Base64, as UTF-8, encrypted
/// with Rijndael (256-bit block and key, CBC, PKCS#7) under a key derived from the save password
/// and a fresh salt, then salt ‖ IV ‖ ciphertext in Base64.
/// </summary>
public static class SaveFileCodec
{
    public const string FileName = "SaveManager.PlayerData";
    public const int SaltSize = 32;
    public const int IvSize = 32;
    public const int BlockSize = 32;
    public const int KeySize = 32;
    public const int Iterations = 1000;

    /// <summary>
    /// No save comes near this; a larger file is damage and is not read (a record is a few
    /// hundred bytes, its file text a little over a third more).
    /// </summary>
    public const int MaxFileLength = 1 << 20;

    /// <summary>The file text of a record, with a fresh salt and IV.</summary>
    public static string EncodeRecord(MainSave record, string password) => Encode(RecordJson.ToJson(record), password);

    /// <summary>The record of a file text; throws <see cref="SaveFileException"/> when any layer fails.</summary>
    public static MainSave DecodeRecord(string fileText, string password)
    {
        var json = Decode(fileText, password);
        try
        {
            return RecordJson.FromJson<MainSave>(json);
        }
        catch (JsonException e)
        {
            throw new SaveFileException("the decrypted text is not the JSON of a save record: " + RecordJson.Describe(e), e);
        }
    }

    /// <summary>The file text of a record's JSON (ASCII only), with a fresh salt and IV.</summary>
    public static string Encode(string json, string password) =>
        Encode(json, password, RandomNumberGenerator.GetBytes(SaltSize), RandomNumberGenerator.GetBytes(IvSize));

    internal static string Encode(string json, string password, byte[] salt, byte[] iv)
    {
        if (!Ascii.IsValid(json)) throw new ArgumentException("the record's JSON must be ASCII", nameof(json));
        var inner = Convert.ToBase64String(Encoding.ASCII.GetBytes(json));
        return Seal(Encoding.UTF8.GetBytes(inner), password, salt, iv);
    }

    /// <summary>The record's JSON of a file text; throws <see cref="SaveFileException"/> when any layer fails.</summary>
    public static string Decode(string fileText, string password)
    {
        var plain = Open(fileText, password);
        byte[] json;
        try
        {
            json = Convert.FromBase64String(Encoding.UTF8.GetString(plain));
        }
        catch (FormatException e)
        {
            throw new SaveFileException("the decrypted text is not Base64", e);
        }
        return Encoding.ASCII.GetString(json);
    }

    /// <summary>Encrypts any payload into a file text (the outer layers only).</summary>
    internal static string Seal(byte[] plain, string password, byte[] salt, byte[] iv)
    {
        if (salt.Length != SaltSize || iv.Length != IvSize) throw new ArgumentException("salt and IV are 32 bytes each");
        var key = DeriveKey(password, salt);
        var cipher = Rijndael256Cbc(true, key, iv, plain, padded: true);
        var all = new byte[SaltSize + IvSize + cipher.Length];
        salt.CopyTo(all, 0);
        iv.CopyTo(all, SaltSize);
        cipher.CopyTo(all, SaltSize + IvSize);
        return Convert.ToBase64String(all);
    }

    /// <summary>Decrypts a file text to its payload (the outer layers only).</summary>
    internal static byte[] Open(string fileText, string password)
    {
        byte[] all;
        try
        {
            all = Convert.FromBase64String(fileText);
        }
        catch (FormatException e)
        {
            throw new SaveFileException("the file is not Base64 text", e);
        }
        if (all.Length < SaltSize + IvSize) throw new SaveFileException("the file is too short for a salt and an IV");
        int cipherLength = all.Length - SaltSize - IvSize;
        if (cipherLength == 0 || cipherLength % BlockSize != 0)
            throw new SaveFileException("the ciphertext is not a whole number of 32-byte blocks");
        var salt = all.AsSpan(0, SaltSize).ToArray();
        var iv = all.AsSpan(SaltSize, IvSize).ToArray();
        var cipher = all.AsSpan(SaltSize + IvSize).ToArray();
        try
        {
            return Rijndael256Cbc(false, DeriveKey(password, salt), iv, cipher, padded: true);
        }
        catch (CryptoException e)
        {
            throw new SaveFileException("the file does not decrypt (wrong password or damaged)", e);
        }
    }

    /// <summary>PBKDF2 with HMAC-SHA1 over the password's UTF-8 bytes.</summary>
    internal static byte[] DeriveKey(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA1, KeySize);

    /// <summary>
    /// Rijndael with a 256-bit block in CBC mode. The AES classes of the runtime only know the
    /// 128-bit block, which cannot read or write this file.
    /// </summary>
    internal static byte[] Rijndael256Cbc(bool encrypt, byte[] key, byte[] iv, byte[] data, bool padded)
    {
        var cbc = new CbcBlockCipher(new RijndaelEngine(256));
        BufferedBlockCipher cipher = padded ? new PaddedBufferedBlockCipher(cbc, new Pkcs7Padding()) : new BufferedBlockCipher(cbc);
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        var output = new byte[cipher.GetOutputSize(data.Length)];
        int n = cipher.ProcessBytes(data, 0, data.Length, output, 0);
        n += cipher.DoFinal(output, n);
        return n == output.Length ? output : output.AsSpan(0, n).ToArray();
    }
}
