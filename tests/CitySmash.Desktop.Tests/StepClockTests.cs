namespace CitySmash.Desktop.Tests;

public class StepClockTests
{
    /// <summary>Frames drawn at a steady rate, with a little jitter: how many game steps a second of them makes.</summary>
    [Theory]
    [InlineData(60, 0.0, 60)]
    [InlineData(60, 0.0005, 60)]
    [InlineData(120, 0.0, 60)]
    [InlineData(120, 0.001, 60)]
    [InlineData(144, 0.001, 60)]
    [InlineData(240, 0.0, 60)]
    [InlineData(1000, 0.0, 60)]
    // A machine that cannot keep up steps once a frame: the game slows, it does not jump.
    [InlineData(30, 0.0, 30)]
    public void The_game_steps_sixty_times_a_second_whatever_the_window_draws_at(int drawRate, double jitter, int expected)
    {
        var clock = new StepClock();
        var random = new System.Random(7);
        int steps = 0;
        double stepped = 0, elapsed = 0;
        // The first frame always steps; count a whole second after it.
        clock.Advance(1.0 / drawRate);
        for (int i = 0; i < drawRate * 10; i++)
        {
            var real = 1.0 / drawRate + (random.NextDouble() * 2 - 1) * jitter;
            elapsed += real;
            if (clock.Advance(real) is { } dt)
            {
                steps++;
                stepped += dt;
            }
        }
        // As many steps as sixtieths of a second went by (or one a frame when frames are slower).
        var due = Math.Min(elapsed * 60, drawRate * 10);
        Assert.InRange(steps, due - 1.5, due + 1.5);
        Assert.Equal(expected * 10, due, 0.5 + jitter * drawRate * 60);
        // The clocks get the real time that passed, so nothing runs fast or slow.
        Assert.Equal(elapsed, stepped, 0.05);
    }

    [Fact]
    public void After_a_stall_one_capped_step_comes_and_then_the_steady_rate()
    {
        var clock = new StepClock();
        clock.Advance(1.0 / 60);
        Assert.Equal(DesktopHost.MaxFrameSeconds, clock.Advance(2.0));
        var steps = 0;
        for (int i = 0; i < 60; i++)
            if (clock.Advance(1.0 / 60) != null) steps++;
        Assert.InRange(steps, 59, 61);
    }
}
