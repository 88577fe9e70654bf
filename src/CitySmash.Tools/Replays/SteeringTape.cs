using CitySmash.Game.Stage;

namespace CitySmash.Tools.Replays;

/// <summary>
/// The steering of one run at the point the stage reads it (<see cref="TouchControlScript.steeringTap"/>):
/// a recording keeps each command the stage reads and lets it through; a playing tape gives its
/// recorded commands back in order instead, and no steering once it has run out.
/// </summary>
public sealed class SteeringTape
{
    private readonly List<sbyte> steps;
    private readonly bool playing;
    private int next;

    private SteeringTape(List<sbyte> steps, bool playing)
    {
        this.steps = steps;
        this.playing = playing;
    }

    /// <summary>An empty tape that records.</summary>
    public static SteeringTape Record() => new(new List<sbyte>(4096), playing: false);

    /// <summary>A tape that plays the given steering back.</summary>
    public static SteeringTape Play(IReadOnlyList<sbyte> steering) => new(new List<sbyte>(steering), playing: true);

    /// <summary>The commands recorded so far (or the ones being played).</summary>
    public IReadOnlyList<sbyte> steering => steps;

    /// <summary>How many commands the stage has read from a playing tape.</summary>
    public int position => next;

    /// <summary>The tap itself: hand it to <see cref="TouchControlScript.steeringTap"/>.</summary>
    public int Tap(int side)
    {
        if (!playing)
        {
            steps.Add((sbyte)Math.Sign(side));
            return side;
        }
        return next < steps.Count ? steps[next++] : 0;
    }

    /// <summary>Sets this tape as the current runtime's steering tap.</summary>
    public SteeringTape Attach()
    {
        TouchControlScript.steeringTap = Tap;
        return this;
    }
}
