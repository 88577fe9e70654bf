namespace CitySmash.Platform;

/// <summary>
/// One running game and everything it holds: the objects of the loaded scene, the per-frame lists,
/// the clocks, the routines, the tweens, physics, input, UI and sound, and its world of
/// <see cref="RuntimeLocal{T}"/> values (the game's singletons, the player record, the random
/// stream, settings, log sinks). A host creates one, enters it and calls <see cref="Step"/> once per
/// frame; the frame runs in the fixed order input, physics, start and update, routines, tweens,
/// late update, destroys and scene loads. Runtimes never share state, so several can run in one
/// process side by side.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    public const float FixedDeltaTime = 0.02f;
    private const int MaxPhysicsStepsPerFrame = 4;

    internal readonly List<GameObject> objects = new();
    private readonly Dictionary<string, List<GameObject>> byTag = new();
    private readonly PhaseList updates = new();
    private readonly PhaseList fixedUpdates = new();
    private readonly PhaseList lateUpdates = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startBatch = new();
    internal readonly CoroutineScheduler coroutines;
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(GameObject obj, double at)> delayedDestroys = new();
    private readonly List<Behaviour> deferredAwakes = new();
    private int deferAwakeDepth;
    private long behaviourSequence;
    private double physicsAccumulator;
    private string? pendingScene;
    private AsyncOperation? pendingOperation;
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();
    private bool disposed;

    public PhysicsWorld physics { get; }
    public TweenManager tweens { get; }
    public EventSystem ui { get; }
    public InputState input { get; } = new();
    public AudioSystem audio { get; } = new();

    /// <summary>Game time in seconds since the runtime started.</summary>
    public double time { get; private set; }

    /// <summary>Real time in seconds since the runtime started.</summary>
    public double realtime { get; private set; }

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Frames the game ran, not counting paused ones (a pause leaves a seeded run as it was).</summary>
    public long frameCount { get; private set; }

    /// <summary>
    /// True while the game is held: a frame then reads input, runs the UI's events, posted answers,
    /// and the behaviours marked <see cref="RunsWhilePausedAttribute"/>, and carries out destroys;
    /// neither clock runs, and physics, routines, tweens, sound and every other behaviour wait.
    /// Loading a scene ends the pause.
    /// </summary>
    public bool paused { get; set; }

    /// <summary>Frames stepped while paused (they do not count in <see cref="frameCount"/>).</summary>
    public long pausedFrames { get; private set; }
    public bool inFixedStep { get; private set; }
    public string activeSceneName { get; private set; } = "";

    /// <summary>Screen size in pixels, set by the host.</summary>
    public int screenWidth { get; set; } = 1280;
    public int screenHeight { get; set; } = 720;

    public int objectCount => objects.Count;
    public int runningRoutines => coroutines.Count;

    /// <summary>True once the runtime was disposed: its objects count as destroyed and it runs no more frames.</summary>
    public bool isDisposed => disposed;

    public Runtime()
    {
        coroutines = new CoroutineScheduler(this);
        physics = new PhysicsWorld();
        tweens = new TweenManager(this);
        ui = new EventSystem(this);
    }

    /// <summary>
    /// Runs an action on the main thread at the start of the next frame, after input. Services
    /// answer through here, from any thread; an action posted while the queue runs waits a frame.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Actions posted and not yet run.</summary>
    public int postedCount => posted.Count;

    /// <summary>
    /// Ends the runtime: its routines, tweens, bodies and sounds stop, its objects count as
    /// destroyed (so nothing mistakes them for live ones), and its world's values that hold
    /// resources (a log file, a database) are disposed. A flow that still has it entered must make
    /// or enter another before it uses the engine again.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var o in objects) o.MarkDestroyed();
        coroutines.Clear();
        tweens.Clear();
        physics.Clear();
        audio.Clear();
        DisposeLocals();
    }

    private void ThrowIfDisposed()
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime), "this runtime was disposed; make a new one");
    }
}
