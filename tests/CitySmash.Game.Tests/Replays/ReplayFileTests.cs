/*
 * Tests the replay file format from both sides: what is written reads back unchanged, and damaged,
 * foreign or impossible content is refused with the expected exception. Most tests start from one
 * shared recording, write it to bytes, change the bytes and read them again. The helpers at the
 * end build varints and checksums themselves, so a test can alter a field and still seal the file
 * correctly, which takes the refusal past the checksum to the field checks. Random samples then
 * cover combinations that the tables do not list.
 */
using System.Buffers.Binary;
using CitySmash.Game.Stage;
using CitySmash.Platform;
using CitySmash.Tools.Replays;
using CsCheck;
using static CitySmash.Game.Tests.Replays.ReplayRecording;

namespace CitySmash.Game.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Recorded on first use and then shared by the tests, so they must not change it; those
    /// needing a variant build a new Replay.
    /// </summary>
    private static readonly Lazy<Replay> autopilotRun = new(() => Record(5, 1, 2, Steering.Autopilot));

    /// <summary>Forty copies of a good replay file, each damaged another way: cut, flipped, rewritten or foreign.</summary>
    public static TheoryData<string> DamagedCopies()
    {
        var data = new TheoryData<string>();
        // Only the name goes into the theory row; the test looks up the change in Damage by that
        // name.
        foreach (var name in Damage.Keys) data.Add(name);
        return data;
    }

    private static readonly Dictionary<string, Func<byte[], byte[]>> Damage = MakeDamage();

    /// <summary>
    /// Each entry takes the good bytes and returns a new array. The entries ignoring their input
    /// either build foreign content or start again from the shared recording.
    /// </summary>
    private static Dictionary<string, Func<byte[], byte[]>> MakeDamage()
    {
        var d = new Dictionary<string, Func<byte[], byte[]>>();
        // Cut at the start, inside every field, and one byte short.
        foreach (var keep in new[] { 0, 1, 3, 4, 5, 7, 11, 14, 20, 30, 40 })
            d[$"cut to {keep} bytes"] = b => b[..Math.Min(keep, b.Length - 1)];
        d["cut by one byte"] = b => b[..^1];
        d["cut by four bytes"] = b => b[..^4];
        // One bit flipped in the magic, the version, each field, the steering and the checksum.
        foreach (var (at, bit) in new[] { (0, 0), (3, 7), (4, 1), (6, 2), (10, 0), (12, 5), (16, 3), (18, 0), (22, 6), (25, 4), (30, 1) })
            d[$"bit {bit} of byte {at} flipped"] = b => Flip(b, at, bit);
        d["bit flipped in the last steering byte"] = b => Flip(b, b.Length - 5, 0);
        d["bit flipped in the checksum"] = b => Flip(b, b.Length - 1, 7);
        d["two bytes swapped"] = b => Swap(b, 12, 13);
        d["a byte added at the end"] = b => [.. b, 0];
        d["a byte added before the checksum"] = b => [.. b[..^4], 0, .. b[^4..]];
        d["doubled"] = b => [.. b, .. b];
        d["all zero"] = b => new byte[b.Length];
        d["empty"] = _ => [];
        d["a picture file"] = _ => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0, 13];
        d["a text file"] = _ => "level 5 seed 1 car 2: clear at frame 1030\n"u8.ToArray();
        d["noise"] = b => Noise(b.Length, 7);
        d["noise after the magic"] = b => [.. "CSRP"u8, .. Noise(b.Length - 4, 8)];
        // Damage with the checksum made right again: only the fields' own checks can find it.
        d["steering longer than the run, checksum redone"] = _ => Resealed(Write(autopilotRun.Value, r => WithSteering(r, new sbyte[r.frames])), _ => { }, extraSteps: 1);
        // Byte 4 is the format number, right after the four magic bytes.
        d["unknown format, checksum redone"] = b => Resealed(b, bytes => bytes[4] = 9);
        d["unknown flags, checksum redone"] = b => Resealed(b, bytes => bytes[FlagsAt(bytes)] = 6);
        d["an unknown steering code, checksum redone"] = b => Resealed(b, bytes => bytes[^5] |= 3);
        return d;
    }

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void A_damaged_copy_of_a_replay_is_refused_with_one_line(string damage)
    {
        var good = ReplayFile.Write(autopilotRun.Value);
        var bad = Damage[damage](good);
        // Damage that happened to change nothing would leave a valid file, which the reader would
        // rightly accept.
        Assert.NotEqual(good, bad);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bad));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_claiming_a_run_longer_than_any_stage_is_refused_before_its_steering_is_unpacked()
    {
        // Well formed and sealed, but two billion frames of "none": the reader must not make room for them.
        var huge = (ulong)int.MaxValue;
        // The fields follow the file's order, with the version as a length byte 5 and five
        // characters. The last two varints are the steering count and a single run of that count
        // with code 0. The value is a ulong so that shifting it left by two, to 8589934588, does
        // not overflow.
        byte[] body =
        [
            .. "CSRP"u8, ReplayFile.Format, 5, .. "1.1.0"u8, .. Varint(ReplayFile.Rules), .. Varint(1), 0, 0, 0, 0, .. Varint(0), 0,
            .. Varint(huge), 0, .. Varint(0), .. Varint(0), .. Varint(0), 0, 0, 0, 0, 0, 0, 0, 0, .. Varint(huge), .. Varint(huge << 2),
        ];
        var bytes = new byte[body.Length + 4];
        body.CopyTo(bytes, 0);
        // A correct checksum ensures that the refusal comes from the frame count, not from the
        // seal.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(body.Length), Crc32(body));

        // The counter covers this thread only, so tests running in parallel do not add to it. The
        // limit is 1 MiB, while even one byte per claimed frame would take about 2 GB.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bytes));
        Assert.Contains("frames", e.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    /// <summary>
    /// Entries are assigned by key, so two damages with the same name would silently become one;
    /// the count reveals that.
    /// </summary>
    [Fact]
    public void There_are_forty_damaged_copies() => Assert.Equal(40, Damage.Count);

    [Fact]
    public void The_file_is_a_few_hundred_bytes_at_most_for_a_whole_stage()
    {
        var bytes = ReplayFile.Write(Record(12, 3, 4, Steering.Autopilot));
        Assert.InRange(bytes.Length, 40, 600);
    }

    [Fact]
    public void A_replay_round_trips_through_its_bytes_with_every_field()
    {
        var r = autopilotRun.Value;
        var back = ReplayFile.Read(ReplayFile.Write(r));
        Assert.Equal(
            (r.version, r.rules, r.level, r.seed, r.car, r.autopilot, r.frames, r.end, r.endFrame, r.destroyed, r.stars, r.hash),
            (back.version, back.rules, back.level, back.seed, back.car, back.autopilot, back.frames, back.end, back.endFrame, back.destroyed, back.stars, back.hash));
        Assert.Equal(r.steering, back.steering);
        Assert.Equal(GameVersion.Text, back.version);
    }

    /// <summary>
    /// Builds replays whose fields agree with each other. With 10 reads and an Item1 of 5, frames
    /// is 10 + 1 + 5 = 16 and endFrame is 11, so the end never lies beyond the run. A drawn end of
    /// -1 stands for a run without an end, stored as null with endFrame -1.
    /// </summary>
    private static readonly Gen<Replay> anyReplay =
        Gen.Select(Gen.Int[1, ReplayFile.MaxLevel], Gen.Int, Gen.Int[0, 6], Gen.Bool, Gen.Int[-1, 1].Select(s => (sbyte)s).Array[0, 400],
                Gen.Int[-1, 4], Gen.Long, Gen.Select(Gen.Int[0, 500], Gen.Int[0, 30], Gen.OneOf(Gen.Const("0.9.0"), Gen.Const("2.0.0-beta"), Gen.Const(GameVersion.Text))))
            .Select((level, seed, car, autopilot, steering, end, hash, rest) => new Replay
            {
                version = rest.Item3,
                level = level,
                seed = seed,
                car = car,
                autopilot = autopilot,
                frames = steering.Length + 1 + rest.Item1,
                steering = steering,
                end = end < 0 ? null : (EndReason)end,
                endFrame = end < 0 ? -1 : 1 + steering.Length,
                destroyed = rest.Item1,
                stars = rest.Item2,
                hash = (ulong)hash,
            });

    [Fact]
    public void Any_replay_reads_back_as_written()
    {
        // Returning false fails the sample, so every listed field has to survive; steering is
        // compared element by element.
        anyReplay.Sample(r =>
        {
            var back = ReplayFile.Read(ReplayFile.Write(r));
            return back.steering.SequenceEqual(r.steering) && back.level == r.level && back.seed == r.seed && back.car == r.car
                && back.autopilot == r.autopilot && back.frames == r.frames && back.end == r.end && back.endFrame == r.endFrame
                && back.destroyed == r.destroyed && back.stars == r.stars && back.hash == r.hash && back.version == r.version;
        }, iter: 300);
    }

    [Fact]
    public void Any_bytes_are_read_as_a_replay_or_refused_with_a_line_never_another_exception()
    {
        var good = ReplayFile.Write(autopilotRun.Value);
        // Good files with a few bytes changed, and files of bytes that only start like one.
        var mutated = Gen.Select(Gen.Int[0, good.Length - 1].Array[1, 4], Gen.Byte.Array[4])
            .Select((at, to) =>
            {
                var b = good.ToArray();
                // Four replacement bytes are drawn for at most four positions, so to[i] exists.
                // Positions may repeat and a byte may keep its value, so some files stay valid,
                // which this test allows.
                for (int i = 0; i < at.Length; i++) b[at[i]] = to[i];
                return b;
            });
        var started = Gen.Byte.Array[0, 80].Select(tail => (byte[])[.. "CSRP"u8, 1, .. tail]);
        Gen.OneOf(mutated, started, Gen.Byte.Array[0, 64]).Sample(bytes =>
        {
            try
            {
                // The result is dropped since either outcome is fine. Any other exception type, or
                // a message with a line break, passes the filter by and fails the sample.
                ReplayFile.Read(bytes);
            }
            catch (ReplayFormatException e) when (!e.Message.Contains('\n'))
            {
            }
        }, iter: 2000);
    }

    [Fact]
    public void A_replay_from_another_version_with_the_same_rules_plays()
    {
        // Only the version text is changed; rules is not set and keeps its default, so the reader
        // has no conflict of rules to refuse.
        var other = ReplayFile.Read(Write(autopilotRun.Value, r => new Replay
        {
            version = "0.9.0", level = r.level, seed = r.seed, car = r.car, autopilot = r.autopilot, frames = r.frames,
            steering = r.steering, end = r.end, endFrame = r.endFrame, destroyed = r.destroyed, stars = r.stars, hash = r.hash,
        }));
        Assert.Equal("0.9.0", other.version);
        Assert.True(ReplayRunner.Matches(other, ReplayRunner.Run(other)));
    }

    [Fact]
    public void A_replay_recorded_under_other_rules_is_refused_naming_both_versions()
    {
        var r = autopilotRun.Value;
        // Writing accepts foreign rules; the refusal is expected on reading.
        var bytes = ReplayFile.Write(new Replay
        {
            version = "0.9.0", rules = ReplayFile.Rules + 1, level = r.level, seed = r.seed, car = r.car, frames = r.frames, steering = r.steering,
        });
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(bytes));
        Assert.Contains("0.9.0", e.Message);
        Assert.Contains(GameVersion.Text, e.Message);
        Assert.Contains("rules", e.Message);
    }

    /// <summary>
    /// The first column is the word the error message must contain, which is why names repeat.
    /// </summary>
    public static TheoryData<string, Func<Replay, Replay>> Impossible => new()
    {
        { "level", r => Copy(r, level: 0) },
        { "level", r => Copy(r, level: ReplayFile.MaxLevel + 1) },
        { "car", r => Copy(r, car: 7) },
        { "car", r => Copy(r, car: -1) },
        { "frames", r => Copy(r, frames: 0) },
        { "frames", r => Copy(r, frames: ReplayFile.MaxFrames(r.level) + 1) },
        { "steering", r => WithSteering(r, [0, 2, 0]) },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_replay_no_stage_could_have_made_is_not_written(string field, Func<Replay, Replay> change)
    {
        var e = Assert.Throws<ArgumentException>(() => ReplayFile.Write(change(autopilotRun.Value)));
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Steering is trimmed to the new frame count, so with frames 0 the replay has no reads left
    /// and is refused for its frames rather than for surplus steering. Taking the minimum with the
    /// count first keeps the cast to int in range.
    /// </summary>
    private static Replay Copy(Replay r, int? level = null, int? car = null, long? frames = null) => new()
    {
        version = r.version, level = level ?? r.level, seed = r.seed, car = car ?? r.car, autopilot = r.autopilot,
        frames = frames ?? r.frames, steering = r.steering.Take((int)Math.Min(r.steering.Count, frames ?? r.frames)).ToArray(),
    };

    private static byte[] Write(Replay r, Func<Replay, Replay> change) => ReplayFile.Write(change(r));

    private static byte[] Flip(byte[] b, int at, int bit)
    {
        var c = b.ToArray();
        c[at] ^= (byte)(1 << bit);
        return c;
    }

    private static byte[] Swap(byte[] b, int i, int j)
    {
        var c = b.ToArray();
        (c[i], c[j]) = (c[j], c[i]);
        // Swapping two equal bytes would leave the file as it was, so one bit is flipped instead.
        if (c[i] == c[j]) c[i] ^= 1;
        return c;
    }

    private static byte[] Noise(int length, int seed)
    {
        var rng = new System.Random(seed);
        var b = new byte[Math.Max(length, 8)];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>The bytes changed, and the checksum written again over the change.</summary>
    private static byte[] Resealed(byte[] b, Action<byte[]> change, int extraSteps = 0)
    {
        // The order matters: the checksum covers everything before the last four bytes, so it is
        // written after both the change and the longer step count.
        var c = b.ToArray();
        change(c);
        if (extraSteps > 0) c = ReplaceStepCount(c, extraSteps);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(c.Length - 4), Crc32(c.AsSpan(0, c.Length - 4)));
        return c;
    }

    /// <summary>Raises the steering count (its last field before the runs) so it no longer fits the frames.</summary>
    private static byte[] ReplaceStepCount(byte[] c, int extra)
    {
        // A run of n reads all "none" is one varint n<<2 right before the checksum; the count before it is n.
        // Lengthening the last run and the count together by one keeps the runs adding up.
        var r = ReplayFile.Read(c);
        var n = (ulong)r.steering.Count;
        // Drops the checksum, the last run and the count. For n = 1000 the count takes two bytes
        // and the run, 4000, also two, so 4 + 2 + 2 = 8 bytes go.
        var head = c.AsSpan(0, c.Length - 4 - VarintLength(n << 2) - VarintLength(n)).ToArray();
        var grown = n + (ulong)extra;
        // The four zeros only make room for the checksum, which Resealed fills in.
        return [.. head, .. Varint(grown), .. Varint(grown << 2), 0, 0, 0, 0];
    }

    /// <summary>
    /// Walks the fields because varints differ in length. With a five-character version, rules
    /// starts at 11; if rules, level and car take one byte each, the flags are at 12 + 1 + 4 + 1 =
    /// 18.
    /// </summary>
    private static int FlagsAt(byte[] b)
    {
        // magic, format, version (length + text), rules, level, four seed bytes, car, then the flags.
        var at = 5 + 1 + b[5];
        at += VarintAt(b, at); // rules
        at += VarintAt(b, at); // level
        at += 4;
        at += VarintAt(b, at); // car
        return at;
    }

    /// <summary>
    /// A set top bit means that another byte follows, so the length runs up to and including the
    /// first byte without it.
    /// </summary>
    private static int VarintAt(byte[] b, int at)
    {
        var n = 1;
        while ((b[at + n - 1] & 0x80) != 0) n++;
        return n;
    }

    private static int VarintLength(ulong v) => Varint(v).Length;

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the top bit marking that more follow: 300
    /// becomes 0xAC, 0x02. Zero skips the loop and still gives one byte.
    /// </summary>
    private static byte[] Varint(ulong v)
    {
        var list = new List<byte>();
        while (v >= 0x80)
        {
            list.Add((byte)(v | 0x80));
            v >>= 7;
        }
        list.Add((byte)v);
        return list.ToArray();
    }

    /// <summary>
    /// The common reflected CRC-32, worked bit by bit without a table. It starts from all ones and
    /// inverts at the end, so empty input gives 0.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in data)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
