/*
 * Covers the case where a display exists but its OpenGL cannot serve the game. The first test
 * gives RaylibLog.ContextProblem single log lines and checks which become a message; the second
 * runs the program under xvfb-run with Mesa told to report version 2.1 and checks what the user
 * sees.
 */
namespace CitySmash.Desktop.Tests;

/// <summary>A display whose GL cannot make the game's context is a clear line and exit 1, not a crash.</summary>
public sealed class GlContextTests
{
    /// <summary>
    /// GLFW errors 65542, 65543 and 65545 each give a message of their own. Other GLFW codes, a
    /// GLFW line without a code and a line from another source give null, so the window goes on
    /// opening.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "older than 3.3")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "offers no OpenGL (GLX: GLX extension not found)")]
    [InlineData("GLFW: Error: 65545 Description: GLX: No GLXFBConfigs returned", "no suitable frame buffer")]
    [InlineData("GLFW: Error: 65548 Description: X11: The platform does not support setting the window icon", null)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display", null)]
    [InlineData("GLFW: Error: Description: nothing", null)]
    [InlineData("FONT: Failed to package character (0x4e00)", null)]
    public void Only_the_errors_of_a_context_that_cannot_be_made_stop_the_window(string message, string? expected)
    {
        var problem = RaylibLog.ContextProblem(message);
        if (expected == null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    [WindowFact]
    public void A_display_with_an_old_OpenGL_is_named_in_one_line_and_exits_1()
    {
        // The run below needs xvfb-run, so a machine that has only a display of its own passes
        // without testing anything.
        if (Window.hasDisplay && Window.xvfbRun == null) return; // the override needs Mesa's own display
        var data = Directory.CreateTempSubdirectory("citysmash-gl-");
        try
        {
            // The caller's DISPLAY is removed; xvfb-run sets the one of the server it starts, and
            // the Mesa override passes through it to the program.
            var run = Executable.Run(["check", "--frames", "5"], null, TimeSpan.FromSeconds(60), underXvfb: true,
                environment: new Dictionary<string, string>
                {
                    ["MESA_GL_VERSION_OVERRIDE"] = "2.1",
                    ["CITYSMASH_DATADIRECTORY"] = data.FullName,
                });
            Assert.True(run.exitCode == 1, $"exit {run.exitCode}: {run.stdout} {run.stderr}");
            var line = Assert.Single(run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("citysmash: cannot draw: the display's OpenGL is older than 3.3", line);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
