using Raylib_cs;
using Image = Raylib_cs.Image;

namespace CitySmash.Desktop.Tests;

/// <summary>
/// Starts the real program's diagnostic scene in a window and reads its screenshot back: where the
/// platform's camera says each thing is, the picture must show it.
/// </summary>
public sealed class CheckWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string shot = Path.Combine(Path.GetTempPath(), $"citysmash-check-{Guid.NewGuid():N}.png");

    public CheckWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (File.Exists(shot)) File.Delete(shot);
    }

    [WindowFact]
    public void The_check_scene_is_drawn_where_the_camera_projects_it()
    {
        Assert.False(Window.xvfbRun == null && !Window.hasDisplay,
            "CI must run the window test: xvfb-run is missing (apt-get install xvfb xauth)");
        var useXvfb = !Window.hasDisplay;
        var run = Executable.Run(new[] { "check", "--frames", "90", "--out", shot },
            useXvfb ? null : Environment.GetEnvironmentVariable("DISPLAY"), TimeSpan.FromSeconds(120), underXvfb: useXvfb);
        output.WriteLine(run.stdout);
        output.WriteLine(run.stderr);
        Assert.True(run.exitCode == 0, $"citysmash check exited with {run.exitCode}: {run.stdout} {run.stderr}");
        Assert.Contains("renderer: ", run.stdout);
        Assert.Contains("gl version: ", run.stdout);
        Assert.Matches(@"frame rate: \d+(\.\d+)? fps", run.stdout);
        Assert.True(File.Exists(shot), "no screenshot");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot does not decode");
            var picture = new Picture(image);

            // The same scene, headless, at the screenshot's size: where must everything be?
            var host = new HeadlessHost(screenWidth: image.Width, screenHeight: image.Height);
            var scene = CheckScene.Build();
            var cam = scene.camera;

            var (distinct, commonest) = picture.Colours(16);
            Assert.True(distinct >= 6 && commonest < 0.8, $"the picture is nearly blank: {distinct} colours, the commonest covers {commonest:P0}");

            // Sky at both sides above the horizon, ground at the bottom middle.
            foreach (var fx in new[] { 0.03f, 0.97f })
                Assert.True(picture.Near(fx * image.Width, image.Height * 0.7f, CheckScene.Sky, 10), $"no sky at x = {fx:P0}: {picture.At(fx * image.Width, image.Height * 0.7f)}");
            var ground = picture.At(image.Width * 0.5f, image.Height * 0.04f);
            Assert.True(ground.g > ground.r + 30 && ground.g > ground.b + 30, $"no ground at the bottom: {ground}");

            // Each lit box shows its own colour where its centre projects.
            AssertHue(picture, cam.WorldToScreenPoint(CheckScene.RedBox), 0, "red box");
            AssertHue(picture, cam.WorldToScreenPoint(CheckScene.GreenBox), 1, "green box");
            AssertHue(picture, cam.WorldToScreenPoint(CheckScene.BlueBox), 2, "blue box");

            // The marker on the body's local +Z side is on the left half; its mirror image is not drawn.
            var marker = cam.WorldToScreenPoint(scene.marker.transform.position);
            Assert.True(marker.X < image.Width / 2f, $"the marker projects to x = {marker.X}");
            Assert.True(picture.IsMarker(marker.X, marker.Y), $"no marker at ({marker.X:0}, {marker.Y:0}): {picture.At(marker.X, marker.Y)}");
            var mirrorPoint = scene.body.transform.TransformPoint(new Vector3(CheckScene.MarkerLocal.X, CheckScene.MarkerLocal.Y, -CheckScene.MarkerLocal.Z) * 1f);
            var mirrored = cam.WorldToScreenPoint(mirrorPoint);
            Assert.False(picture.IsMarker(mirrored.X, mirrored.Y), "the marker shows on the right: the picture is mirrored");

            // The dial is filled three quarters clockwise from the top: its upper-left quarter shows the sky.
            var dial = scene.dial.rectTransform.GetScreenRect();
            var quarter = dial.width / 4f;
            var filled = picture.At(dial.center.X + quarter, dial.center.Y - quarter);
            Assert.True(picture.Near(dial.center.X + quarter, dial.center.Y - quarter, CheckScene.Dial, 12), $"the dial's filled part shows {filled}");
            Assert.True(picture.Near(dial.center.X - quarter, dial.center.Y + quarter, CheckScene.Sky, 12),
                $"the dial's empty quarter shows {picture.At(dial.center.X - quarter, dial.center.Y + quarter)}");

            // The label's letters are drawn inside its box.
            var label = scene.label.rectTransform.GetScreenRect();
            var letters = picture.Count((int)label.xMin, (int)label.yMin, (int)label.xMax, (int)label.yMax,
                c => c.r > 235 && c.g > 235 && c.b > 235);
            Assert.True(letters > 100, $"only {letters} label pixels");
            // Their outline rings them: dark pixels beside the letters (the sky and the particles are light), about as
            // many as a ring two pixels wide around letters of this size makes (0.7 of the letters' own): none would
            // mean no outline, half as many a ring half as wide, twice as many one twice as wide or letters drawn under it.
            var ring = picture.Count((int)label.xMin, (int)label.yMin, (int)label.xMax, (int)label.yMax,
                c => c.r < 90 && c.g < 90 && c.b < 130);
            output.WriteLine($"label: {letters} letter pixels, {ring} outline pixels");
            Assert.True(ring * 5 >= letters * 2 && ring * 10 <= letters * 11, $"{ring} outline pixels around {letters} letter pixels");

            // The burst throws fiery particles up into the sky above its emitter.
            var emitter = cam.WorldToScreenPoint(scene.burst.transform.position);
            var fiery = picture.Count((int)emitter.X - 250, (int)emitter.Y - 60, (int)emitter.X + 250, image.Height - 1,
                c => c.r > 180 && c.g > 40 && c.b < 90);
            Assert.True(fiery >= 20, $"only {fiery} particle pixels near the emitter");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void AssertHue(Picture picture, Vector3 at, int channel, string what)
    {
        var c = picture.At(at.X, at.Y);
        var v = new[] { c.r, c.g, c.b };
        var others = v.Where((_, i) => i != channel).Max();
        Assert.True(v[channel] > 70 && v[channel] > others * 1.8f, $"the {what} is not at ({at.X:0}, {at.Y:0}): {c}");
    }
}
