namespace CitySmash.Platform;

/// <summary>
/// A fingerprint of a runtime's state: every live object's name, tag, activity and exact pose, in
/// creation order, plus the frame and the random generator. Two runs that end alike hash alike.
/// </summary>
public static class StateHash
{
    public static ulong Of(Runtime runtime)
    {
        var h = new Fnv();
        h.Add(runtime.frameCount);
        var (s, inc) = Random.Of(runtime).GetState();
        h.Add((long)s);
        h.Add((long)inc);
        foreach (var o in runtime.AllObjects)
        {
            h.Add(o.name);
            h.Add(o.tag);
            h.Add(o.activeSelf ? 1 : 0);
            var t = o.transform;
            Add(ref h, t.localPosition);
            var q = t.localRotation;
            h.Add(BitConverter.SingleToInt32Bits(q.X));
            h.Add(BitConverter.SingleToInt32Bits(q.Y));
            h.Add(BitConverter.SingleToInt32Bits(q.Z));
            h.Add(BitConverter.SingleToInt32Bits(q.W));
            Add(ref h, t.localScale);
        }
        return h.value;
    }

    private static void Add(ref Fnv h, Vector3 v)
    {
        h.Add(BitConverter.SingleToInt32Bits(v.X));
        h.Add(BitConverter.SingleToInt32Bits(v.Y));
        h.Add(BitConverter.SingleToInt32Bits(v.Z));
    }

    private struct Fnv
    {
        public ulong value;
        public Fnv() => value = 14695981039346656037UL;

        public void Add(long x)
        {
            for (int i = 0; i < 8; i++)
            {
                value ^= (byte)(x >> (i * 8));
                value *= 1099511628211UL;
            }
        }

        public void Add(string s)
        {
            foreach (var c in s) Add(c);
            Add(-1);
        }
    }
}
