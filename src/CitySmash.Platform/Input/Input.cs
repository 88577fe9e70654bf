namespace CitySmash.Platform;

/// <summary>The game's view of the keys and the pointer in this frame.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public static bool backKeyDown => State.GetKeyDown(KeyCode.Escape);

    /// <summary>Pointer position in screen pixels from the bottom-left.</summary>
    public static Vector2 mousePosition => State.pointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && State.pointerIsHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.pointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && State.pointerUp;
    public static float mouseScrollDelta => State.scrollDelta;
}
