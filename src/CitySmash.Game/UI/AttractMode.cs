using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.Scenes;
using CitySmash.Game.Tuning;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The menu's demo: after a minute without a key, a click or a move of the mouse, a stage plays by
/// itself behind the title until the player presses something, and then the menu comes back. The
/// demo plays on a stand-in record, so the player's stars, stage and save file stay as they were.
/// The host hands in the driver (the autopilot), which the game itself does not have.
/// </summary>
[RunsWhilePaused]
public sealed class AttractMode : Behaviour
{
    /// <summary>Seconds of no input on the menu before the demo starts.</summary>
    public const float IdleSeconds = 60f;

    /// <summary>Seconds a demo stage stays on its end before the menu comes back.</summary>
    public const float EndHoldSeconds = 4f;

    public const int DemoLevels = 12;

    /// <summary>What drives a demo stage; no demo without it.</summary>
    public static Action? driver
    {
        get => driverSlot.Value;
        set => driverSlot.Value = value;
    }

    private static readonly RuntimeLocal<Action?> driverSlot = new();
    private static readonly RuntimeLocal<MainSave?> kept = new();

    /// <summary>True while a demo stage is playing.</summary>
    public static bool isPlaying => kept.Value != null;

    private float idle;
    private Vector2 lastPointer = new(float.NaN);

    public float idleSeconds => idle;

    public override void Update()
    {
        if (driver == null) return;
        var input = Runtime.Current.input;
        var pointer = input.pointerPosition;
        if (input.keyEdges.Count > 0 || input.pointerEdges.Count > 0 || input.scrollDelta != 0f || (pointer != lastPointer && !float.IsNaN(lastPointer.X)))
            idle = 0f;
        lastPointer = pointer;
        // A screen open over the menu (the garage, settings, a dialog) keeps the menu where it is.
        if (!Runtime.Current.ui.TakesKeys(gameObject) || TransitionManager.instance is { isInTransition: true }) idle = 0f;
        idle += Time.unscaledDeltaTime;
        if (idle >= IdleSeconds) StartDemo();
    }

    /// <summary>Plays a demo stage on a stand-in record.</summary>
    public void StartDemo()
    {
        idle = 0f;
        if (driver == null || isPlaying) return;
        kept.Value = SaveManager.PlayerData;
        var stand = new MainSave();
        stand.Init();
        stand.gameLevel = Platform.Random.Range(1, DemoLevels + 1);
        stand.myCar = Platform.Random.Range(0, CarTuning.cars.Length);
        stand.isTutorialWatched = true;
        stand.bgmMute = kept.Value.bgmMute;
        stand.sfxMute = kept.Value.sfxMute;
        SaveManager.PlayerData = stand;
        SaveManager.demo = true;
        var drive = driver;
        SampleScene.addDriver = () =>
        {
            drive();
            new GameObject("AttractDemo").AddComponent<AttractDemo>();
        };
        SceneManager.LoadScene(SceneNames.Stage);
    }

    /// <summary>Ends a demo: the player's record back, and the menu.</summary>
    public static void EndDemo()
    {
        if (kept.Value is not { } record) return;
        SaveManager.PlayerData = record;
        kept.Value = null;
        SaveManager.demo = false;
        SampleScene.addDriver = null;
        SceneManager.LoadScene(SceneNames.Start);
    }
}

/// <summary>The demo's title over the stage, which any key, click or pad button ends.</summary>
[RunsWhilePaused]
public sealed class AttractDemo : Behaviour
{
    private float ended;

    public override void Awake()
    {
        var canvas = UIBuilder.CreateCanvas("AttractCanvas", 80);
        canvas.modal = true;
        canvas.transform.SetParent(transform, false);
        var catcher = UIBuilder.CreateFullImage(canvas, "Catcher", Color.clear);
        _ = catcher;
        FrontEndKit.Headline(canvas, "DemoTitle", "CITY SMASH", 84f, Anchors.TopCenter, new Vector2(0f, -150f), new Vector2(900f, 100f), FrontEndTuning.orange);
        var prompt = FrontEndKit.Headline(canvas, "DemoPrompt", "", 34f, Anchors.BottomCenter, new Vector2(0f, 150f), new Vector2(900f, 50f), FrontEndTuning.yellow);
        prompt.gameObject.AddComponent<DeviceHint>().textFor = device => device switch
        {
            InputDevice.Pad => "DEMO  ·  PRESS ANY BUTTON",
            InputDevice.Pointer => "DEMO  ·  CLICK TO PLAY",
            _ => "DEMO  ·  PRESS ANY KEY",
        };
    }

    public override void Update()
    {
        var input = Runtime.Current.input;
        if (input.keyEdges.Count > 0 || input.pointerEdges.Count > 0)
        {
            AttractMode.EndDemo();
            return;
        }
        var car = GameObject.FindWithTag(Tags.Player)?.GetComponent<Stage.CarParentScript>();
        if (car?.endReason == null || car.endReason == Stage.EndReason.Clear) return;
        ended += Time.unscaledDeltaTime;
        if (ended >= AttractMode.EndHoldSeconds) AttractMode.EndDemo();
    }
}
