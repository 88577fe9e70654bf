using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Tools.Replays;

/// <summary>
/// The replay file: a few hundred bytes holding the version, the stage, the run-length coded
/// steering and the summary, closed by a checksum (the layout is in docs/replays.md). Reading
/// refuses anything that is not a whole, undamaged replay this game can play, with one line.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// The rules number: bumped whenever a change to the game makes a seeded stage play differently
    /// for the same steering (its sim hash changes). A replay recorded under other rules is refused,
    /// whatever its version; one from another version under the same rules plays.
    /// </summary>
    public const int Rules = 1;

    /// <summary>The layout's own number, the byte after the magic.</summary>
    public const byte Format = 1;

    /// <summary>No replay is larger than this (a stage's longest run, coded at its worst, is far smaller).</summary>
    public const int MaxFileLength = 1 << 20;

    public const int MaxLevel = StageBounds.MaxLevel;
    private const int MaxVersionLength = 40;

    private static ReadOnlySpan<byte> Magic => "CSRP"u8;

    /// <summary>The most frames a replay of a stage may last: the sim's own limit, a minute past the stage's time limit and ten seconds more.</summary>
    public static long MaxFrames(int level) => (DestroyProgressSystem.TimeLimit(level) + 60) * 60L + 600;

    /// <summary>The replay as bytes; throws <see cref="ArgumentException"/> for a replay no file could hold.</summary>
    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var problem = Problem(replay);
        if (problem != null) throw new ArgumentException($"not a replay a file can hold: {problem}", nameof(replay));
        var w = new List<byte>(64 + replay.steering.Count / 8);
        w.AddRange(Magic);
        w.Add(Format);
        var version = Encoding.ASCII.GetBytes(replay.version);
        w.Add((byte)version.Length);
        w.AddRange(version);
        PutVarint(w, (ulong)replay.rules);
        PutVarint(w, (ulong)replay.level);
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, replay.seed);
        w.AddRange(four);
        PutVarint(w, (ulong)replay.car);
        w.Add(replay.autopilot ? (byte)1 : (byte)0);
        PutVarint(w, (ulong)replay.frames);
        w.Add(replay.end.HasValue ? (byte)(1 + (int)replay.end.Value) : (byte)0);
        PutVarint(w, replay.end.HasValue ? (ulong)replay.endFrame : 0);
        PutVarint(w, (ulong)replay.destroyed);
        PutVarint(w, (ulong)replay.stars);
        Span<byte> eight = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(eight, replay.hash);
        w.AddRange(eight);

        var steps = replay.steering;
        PutVarint(w, (ulong)steps.Count);
        for (int i = 0; i < steps.Count;)
        {
            var side = steps[i];
            var run = 1;
            while (i + run < steps.Count && steps[i + run] == side) run++;
            PutVarint(w, ((ulong)run << 2) | SideCode(side));
            i += run;
        }
        var crc = Crc32.Of(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(w));
        BinaryPrimitives.WriteUInt32LittleEndian(four, crc);
        w.AddRange(four);
        return w.ToArray();
    }

    /// <summary>The replay the bytes hold; a <see cref="ReplayFormatException"/> for anything else.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileLength) throw Fail("the file is larger than any replay");
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw Fail("not a replay file");
        if (bytes.Length < Magic.Length + 1 + 4) throw Fail("damaged: the file is cut short");
        var body = bytes[..^4];
        if (Crc32.Of(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..])) throw Fail("damaged: its checksum does not match (a cut or changed file)");

        var r = new Reader(body, Magic.Length);
        var format = r.Byte();
        if (format != Format) throw Fail($"written in replay format {format}, which this game (format {Format}) does not read");
        var versionLength = r.Byte();
        if (versionLength is 0 or > MaxVersionLength) throw Fail("damaged: no version");
        var version = r.Ascii(versionLength);
        var rules = r.Int("rules");
        if (rules != Rules)
            throw Fail($"recorded by CitySmash {version}, whose play differs from this {GameVersion.Text} (rules {rules}, here {Rules})");
        var level = r.Int("level");
        var seed = r.Int32();
        var car = r.Int("car");
        var flags = r.Byte();
        if (flags > 1) throw Fail("damaged: unknown flags");
        var frames = r.Long("frame count");
        var endCode = r.Byte();
        if (endCode > 0 && !Enum.IsDefined((EndReason)(endCode - 1))) throw Fail("damaged: unknown end");
        EndReason? end = endCode == 0 ? null : (EndReason)(endCode - 1);
        var endFrame = r.Long("end frame");
        if (end == null && endFrame != 0) throw Fail("damaged: an end frame without an end");
        var destroyed = r.Int("smash count");
        var stars = r.Long("stars");
        var hash = r.UInt64();

        // Checked before the steering is unpacked: a file cannot make the reader hold more than a stage's run.
        if (level is < 1 or > MaxLevel) throw Fail($"level {level} is not a stage (1 to {MaxLevel})");
        if (frames < 1 || frames > MaxFrames(level)) throw Fail($"{frames} frames is not a run of stage {level} (1 to {MaxFrames(level)})");
        var count = r.Long("steering count");
        if (count > frames) throw Fail("damaged: more steering than frames");
        var steering = new sbyte[count];
        for (long at = 0; at < count;)
        {
            var code = r.Varint("steering");
            var run = code >> 2;
            var side = (code & 3) switch
            {
                0 => (sbyte)0,
                1 => (sbyte)-1,
                2 => (sbyte)1,
                _ => throw Fail("damaged: unknown steering"),
            };
            if (run == 0 || run > (ulong)(count - at)) throw Fail("damaged: the steering does not add up");
            steering.AsSpan((int)at, (int)run).Fill(side);
            at += (long)run;
        }
        if (!r.atEnd) throw Fail("damaged: bytes after the steering");

        var replay = new Replay
        {
            version = version,
            rules = rules,
            level = level,
            seed = seed,
            car = car,
            autopilot = flags == 1,
            frames = frames,
            steering = steering,
            end = end,
            endFrame = end == null ? -1 : endFrame,
            destroyed = destroyed,
            stars = stars,
            hash = hash,
        };
        var problem = Problem(replay);
        if (problem != null) throw Fail(problem);
        return replay;
    }

    /// <summary>What makes the replay impossible for this game, or null.</summary>
    private static string? Problem(Replay r)
    {
        if (r.version.Length is 0 or > MaxVersionLength || r.version.Any(c => c is < ' ' or > '~')) return "its version is not a version";
        if (r.rules < 0) return "its rules number is negative";
        if (r.level is < 1 or > MaxLevel) return $"level {r.level} is not a stage (1 to {MaxLevel})";
        if (r.car < 0 || r.car >= CarTuning.cars.Length) return $"car {r.car} is not one of the game's {CarTuning.cars.Length} cars (0 to {CarTuning.cars.Length - 1})";
        var max = MaxFrames(r.level);
        if (r.frames < 1 || r.frames > max) return $"{r.frames} frames is not a run of stage {r.level} (1 to {max})";
        if (r.steering.Count > r.frames) return "more steering than frames";
        foreach (var s in r.steering)
            if (s is < -1 or > 1) return "steering other than left, none or right";
        if (r.end != null && (r.endFrame < 1 || r.endFrame > r.frames)) return "its end frame is outside the run";
        if (r.destroyed < 0 || r.stars < 0) return "negative counts";
        return null;
    }

    private static ulong SideCode(sbyte side) => side switch { 0 => 0, < 0 => 1, _ => 2 };

    private static ReplayFormatException Fail(string why) => new(why);

    private static void PutVarint(List<byte> w, ulong v)
    {
        while (v >= 0x80)
        {
            w.Add((byte)(v | 0x80));
            v >>= 7;
        }
        w.Add((byte)v);
    }

    /// <summary>Reads the fields in order; running past the end is a cut file.</summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes, int at)
    {
        private readonly ReadOnlySpan<byte> bytes = bytes;
        private int at = at;

        public readonly bool atEnd => at == bytes.Length;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (bytes.Length - at < n) throw Fail("damaged: the file is cut short");
            var s = bytes.Slice(at, n);
            at += n;
            return s;
        }

        public byte Byte() => Take(1)[0];

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public string Ascii(int n)
        {
            var s = Take(n);
            foreach (var b in s)
                if (b is < 0x20 or > 0x7e) throw Fail("damaged: its version is not a version");
            return Encoding.ASCII.GetString(s);
        }

        public ulong Varint(string what)
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                var b = Byte();
                v |= (ulong)(b & 0x7f) << shift;
                if (b < 0x80)
                {
                    // The shortest coding only: a padded number is not what the game writes.
                    if (b == 0 && shift > 0) throw Fail($"damaged: a badly coded {what}");
                    return v;
                }
            }
            throw Fail($"damaged: a badly coded {what}");
        }

        public int Int(string what)
        {
            var v = Varint(what);
            if (v > int.MaxValue) throw Fail($"damaged: its {what} is out of range");
            return (int)v;
        }

        public long Long(string what)
        {
            var v = Varint(what);
            if (v > int.MaxValue) throw Fail($"damaged: its {what} is out of range");
            return (long)v;
        }
    }

    /// <summary>CRC-32 (the common polynomial 0xEDB88320): any one flipped bit and any burst of up to 32 always show; other damage all but always.</summary>
    private static class Crc32
    {
        private static readonly uint[] table = Make();

        private static uint[] Make()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Of(ReadOnlySpan<byte> data)
        {
            var c = 0xFFFFFFFFu;
            foreach (var b in data) c = table[(c ^ b) & 0xff] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }
    }

    internal static string Hex(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);
}
