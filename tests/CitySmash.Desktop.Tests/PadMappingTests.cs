/*
 * Checks that InputMapper turns a gamepad's buttons and stick leans into the game's own key codes.
 * A test sets up a FakePad, has SamplePad read it into the host's input, runs one frame and then
 * reads the result through the static Input class or the stage's objects. That order matters,
 * because each assertion looks at the state after the frame that follows a sample. The first tests
 * use a bare HeadlessHost, while the last opens a whole stage to follow the same path through to
 * steering and pausing.
 */
using CitySmash.Game.Stage;
using CitySmash.Tools;
using Raylib_cs;

namespace CitySmash.Desktop.Tests;

/// <summary>A pad held as a test says: buttons down and sticks leaning.</summary>
internal sealed class FakePad : IPadReader
{
    /// <summary>
    /// Starts out true, so a test has to switch it off to play an absent pad.
    /// </summary>
    public bool available { get; set; } = true;
    public readonly HashSet<GamepadButton> down = new();
    public readonly Dictionary<GamepadAxis, float> axes = new();
    public bool IsDown(GamepadButton button) => down.Contains(button);
    /// <summary>
    /// An axis that was not set reads 0, a centred stick, so clearing the dictionary lets go of
    /// both sticks.
    /// </summary>
    public float Axis(GamepadAxis axis) => axes.GetValueOrDefault(axis);
}

public class PadMappingTests
{
    /// <summary>
    /// Each row sets either a button or an axis and leaves the other null; the lean counts only for
    /// axis rows. Sticks and d-pad share key codes, and up on a stick is the negative direction of
    /// Y.
    /// </summary>
    public static TheoryData<string, GamepadButton?, GamepadAxis?, float, KeyCode> Cases => new()
    {
        { "face A", GamepadButton.RightFaceDown, null, 0f, KeyCode.PadA },
        { "face B", GamepadButton.RightFaceRight, null, 0f, KeyCode.PadB },
        { "face X", GamepadButton.RightFaceLeft, null, 0f, KeyCode.PadX },
        { "face Y", GamepadButton.RightFaceUp, null, 0f, KeyCode.PadY },
        { "start", GamepadButton.MiddleRight, null, 0f, KeyCode.PadStart },
        { "select", GamepadButton.MiddleLeft, null, 0f, KeyCode.PadBack },
        { "left shoulder", GamepadButton.LeftTrigger1, null, 0f, KeyCode.PadLeftShoulder },
        { "right shoulder", GamepadButton.RightTrigger1, null, 0f, KeyCode.PadRightShoulder },
        { "d-pad left", GamepadButton.LeftFaceLeft, null, 0f, KeyCode.PadLeft },
        { "d-pad right", GamepadButton.LeftFaceRight, null, 0f, KeyCode.PadRight },
        { "d-pad up", GamepadButton.LeftFaceUp, null, 0f, KeyCode.PadUp },
        { "d-pad down", GamepadButton.LeftFaceDown, null, 0f, KeyCode.PadDown },
        { "left stick left", null, GamepadAxis.LeftX, -0.8f, KeyCode.PadLeft },
        { "left stick right", null, GamepadAxis.LeftX, 0.8f, KeyCode.PadRight },
        { "left stick up", null, GamepadAxis.LeftY, -0.8f, KeyCode.PadUp },
        { "left stick down", null, GamepadAxis.LeftY, 0.8f, KeyCode.PadDown },
        { "right stick left", null, GamepadAxis.RightX, -0.9f, KeyCode.PadLeft },
        { "right stick right", null, GamepadAxis.RightX, 0.6f, KeyCode.PadRight },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_button_and_each_stick_lean_arrives_as_its_key_and_leaves_when_let_go(string what, GamepadButton? button, GamepadAxis? axis, float lean, KeyCode expected)
    {
        // The label only tells the rows apart in the test results; the discard counts as its use.
        _ = what;
        using var host = new HeadlessHost();
        var mapper = new InputMapper();
        var pad = new FakePad();
        if (button is { } b) pad.down.Add(b);
        if (axis is { } a) pad.axes[a] = lean;

        mapper.SamplePad(host.input, pad);
        host.RunFrame();
        Assert.True(Input.GetKeyDown(expected));
        // Scans all codes from 0 up to Count, so a mapping that also pressed a second key would
        // fail here.
        var held = Enumerable.Range(0, (int)KeyCode.Count).Select(k => (KeyCode)k).Where(Input.GetKey).ToArray();
        Assert.Equal([expected], held);
        Assert.Equal(InputDevice.Pad, host.input.lastDevice);

        // An empty pad sampled once more must produce the key-up edge, which shows that the mapper
        // reports releases as well as presses.
        pad.down.Clear();
        pad.axes.Clear();
        mapper.SamplePad(host.input, pad);
        host.RunFrame();
        Assert.True(Input.GetKeyUp(expected));
        Assert.False(Input.GetKey(expected));
    }

    /// <summary>
    /// Both signs stay below the smallest lean that Cases expects to press a key, 0.6 on the right
    /// stick, so a threshold lowered under 0.45 fails here.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.45f)]
    public void A_stick_resting_near_the_middle_presses_nothing(float lean)
    {
        using var host = new HeadlessHost();
        var mapper = new InputMapper();
        var pad = new FakePad();
        pad.axes[GamepadAxis.LeftX] = lean;
        pad.axes[GamepadAxis.RightY] = lean;
        mapper.SamplePad(host.input, pad);
        host.RunFrame();
        Assert.DoesNotContain(Enumerable.Range(0, (int)KeyCode.Count).Select(k => (KeyCode)k), Input.GetKey);
    }

    [Fact]
    public void A_pad_that_goes_away_reports_nothing_more()
    {
        using var host = new HeadlessHost();
        var mapper = new InputMapper();
        var pad = new FakePad { available = false };
        // The button stays down in the fake, so only the availability check can keep PadA from
        // being pressed.
        pad.down.Add(GamepadButton.RightFaceDown);
        mapper.SamplePad(host.input, pad);
        host.RunFrame();
        Assert.False(Input.GetKey(KeyCode.PadA));
    }

    [Fact]
    public void Through_the_mapper_the_pad_steers_the_car_and_its_start_pauses_the_stage()
    {
        using var host = HeadlessStage.Open(level: 3, seed: 5, car: 0, autopilot: false, quiet: true);
        var car = HeadlessStage.Land(host);
        var touch = GameObject.Find("TouchSystem")!.GetComponent<TouchControlScript>()!;
        var mapper = new InputMapper();
        var pad = new FakePad();

        pad.axes[GamepadAxis.LeftX] = -1f;
        mapper.SamplePad(host.input, pad);
        host.RunFrame();
        Assert.Equal(-1, touch.steering);

        // The stick is let go before the d-pad is pressed; otherwise left and right would arrive
        // in the same frame.
        pad.axes.Clear();
        pad.down.Add(GamepadButton.LeftFaceRight);
        mapper.SamplePad(host.input, pad);
        host.RunFrame();
        Assert.Equal(1, touch.steering);

        pad.down.Clear();
        pad.down.Add(GamepadButton.MiddleRight);
        mapper.SamplePad(host.input, pad);
        host.RunFrame();
        Assert.True(StagePause.instance!.isPaused);
        // Pausing must not end the run: the car still counts as started while its steering falls
        // back to 0.
        Assert.True(car.isGameStart);
        Assert.Equal(0, touch.steering);
    }
}
