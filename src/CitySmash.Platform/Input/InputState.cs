namespace CitySmash.Platform;

/// <summary>
/// Keys and the pointer as the host (or a test) reports them. Every change is kept, in the order it
/// came, until the next frame's input step: a press and release between two frames still counts as
/// pressed down (and up) in the next frame, and the UI sees each edge, so a quick click clicks.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Count;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] downLatch = new bool[KeyCount];
    private readonly bool[] upLatch = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];

    // The edges reported since the last frame, and those of this frame (swapped at the frame's start).
    private List<(KeyCode key, bool isDown)> keyQueue = new(16), keyFrame = new(16);
    private List<(Vector2 at, bool isDown)> pointerQueue = new(8), pointerFrame = new(8);

    private bool pointerHeld, pointerDownLatch, pointerUpLatch;

    /// <summary>Pointer position in screen pixels from the bottom-left.</summary>
    public Vector2 pointerPosition { get; private set; }
    public bool pointerIsHeld => pointerHeld;
    public bool pointerDown { get; private set; }
    public bool pointerUp { get; private set; }
    public float scrollDelta { get; private set; }
    private float scrollLatch;

    /// <summary>This frame's key presses and releases, in the order they came.</summary>
    public IReadOnlyList<(KeyCode key, bool isDown)> keyEdges => keyFrame;

    /// <summary>This frame's pointer presses and releases with where each happened, in the order they came.</summary>
    public IReadOnlyList<(Vector2 at, bool isDown)> pointerEdges => pointerFrame;

    /// <summary>What the player used last: the keyboard, the pad or the pointer (for hints that name it).</summary>
    public InputDevice lastDevice { get; private set; } = InputDevice.Keyboard;

    public void SetKey(KeyCode key, bool isDown)
    {
        var k = (int)key;
        if (held[k] == isDown) return;
        if (isDown) lastDevice = key >= KeyCode.PadLeft ? InputDevice.Pad : InputDevice.Keyboard;
        held[k] = isDown;
        if (isDown) downLatch[k] = true;
        else upLatch[k] = true;
        keyQueue.Add((key, isDown));
    }

    /// <summary>A press and release that land in the same frame (a tap of a key).</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    public void SetPointer(Vector2 position, bool isDown)
    {
        pointerPosition = position;
        if (pointerHeld == isDown) return;
        pointerHeld = isDown;
        if (isDown) lastDevice = InputDevice.Pointer;
        if (isDown) pointerDownLatch = true;
        else pointerUpLatch = true;
        pointerQueue.Add((position, isDown));
    }

    public void MovePointer(Vector2 position) => pointerPosition = position;

    public void AddScroll(float delta) => scrollLatch += delta;

    /// <summary>Releases everything held (a window losing focus).</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++) SetKey((KeyCode)k, false);
        SetPointer(pointerPosition, false);
    }

    internal void BeginFrame()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            down[k] = downLatch[k];
            up[k] = upLatch[k];
            downLatch[k] = upLatch[k] = false;
        }
        pointerDown = pointerDownLatch;
        pointerUp = pointerUpLatch;
        pointerDownLatch = pointerUpLatch = false;
        scrollDelta = scrollLatch;
        scrollLatch = 0;
        (keyFrame, keyQueue) = (keyQueue, keyFrame);
        keyQueue.Clear();
        (pointerFrame, pointerQueue) = (pointerQueue, pointerFrame);
        pointerQueue.Clear();
    }

    public bool GetKey(KeyCode key) => held[(int)key] || down[(int)key];
    public bool GetKeyDown(KeyCode key) => down[(int)key];
    public bool GetKeyUp(KeyCode key) => up[(int)key];
}
