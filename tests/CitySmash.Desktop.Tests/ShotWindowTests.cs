/*
 * Takes the same screenshot twice in separate processes and compares the decoded pixels byte for
 * byte. Level, seed, autopilot, frame and size are fixed, so anything that depended on real time
 * would show up as a difference. Each run uses the machine's display, or Xvfb where there is none.
 */
using Raylib_cs;

namespace CitySmash.Desktop.Tests;

/// <summary>A shot's frame is a moment of the stage, not of the machine's speed: two shots of one seed and frame are one picture.</summary>
public sealed class ShotWindowTests
{
    [WindowFact]
    public void Two_shots_of_one_seed_and_frame_are_the_same_picture()
    {
        var data = Directory.CreateTempSubdirectory("citysmash-shot-");
        try
        {
            var shots = new List<string>();
            for (int i = 0; i < 2; i++)
            {
                var shot = Path.Combine(data.FullName, $"shot{i}.png");
                var run = Executable.Run(["shot", "--level", "3", "--seed", "7", "--autopilot", "--frames", "150", "--size", "480x270", "--out", shot],
                    Window.hasDisplay ? Environment.GetEnvironmentVariable("DISPLAY") : null, TimeSpan.FromSeconds(120), underXvfb: !Window.hasDisplay,
                    environment: new Dictionary<string, string> { ["CITYSMASH_DATADIRECTORY"] = Path.Combine(data.FullName, $"data{i}") });
                Assert.True(run.exitCode == 0, $"shot exited with {run.exitCode}: {run.stderr}");
                shots.Add(shot);
            }
            Assert.Equal(Pixels(shots[0]), Pixels(shots[1]));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Converts to four bytes a pixel first, because the length of the span is reckoned as width ×
    /// height × 4. ToArray copies the pixels out of native memory before the image is unloaded.
    /// </summary>
    private static unsafe byte[] Pixels(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            // An image that fails to load has width 0; without this check, two failed loads would
            // compare as equal empty arrays.
            Assert.True(image.Width > 0, $"{path} does not decode");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
