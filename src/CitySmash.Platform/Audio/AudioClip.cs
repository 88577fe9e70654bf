namespace CitySmash.Platform;

/// <summary>
/// A sound the game made at start-up: mono samples in −1…1 at a sample rate. Clips are shared by
/// every source that plays them and are not changed after they are made.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;

    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    public int channels => 1;

    /// <summary>Length in seconds.</summary>
    public float length => sampleRate > 0 ? samples.Length / (float)sampleRate : 0f;

    /// <summary>Host data (the uploaded sound) kept with the clip.</summary>
    public object? hostData { get; set; }

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    /// <summary>A clip over the given samples (kept, not copied).</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be positive");
        return new AudioClip(name, samples, sampleRate);
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
