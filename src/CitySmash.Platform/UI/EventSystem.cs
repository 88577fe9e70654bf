namespace CitySmash.Platform;

/// <summary>
/// Turns the pointer and the bound keys into presses, releases and clicks of UI controls, at the
/// input step of each frame. The pointer is hit-tested top-most first: canvases with a higher
/// sorting order before lower ones (the later made first among equals), and within a canvas later
/// siblings before earlier ones and children before their parent. Only active, enabled graphics
/// that are raycast targets catch it. Mouse and touch are one pointer.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Button> buttons = new();
    private long canvasCount;
    private bool orderChanged;
    private Button? pointerControl;

    internal EventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The player's interface size: every canvas's scale is multiplied by it (1 = as designed).</summary>
    public float uiScale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float scale = 1f;

    /// <summary>The canvases, back to front.</summary>
    public IReadOnlyList<Canvas> allCanvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>The controls of the scene, in the order they were made.</summary>
    public IReadOnlyList<Button> allButtons => buttons;

    /// <summary>The control the pointer is holding, if any.</summary>
    public Button? pointerPressedControl => pointerControl;

    internal void Register(Canvas canvas)
    {
        canvas.sequence = ++canvasCount;
        canvases.Add(canvas);
        orderChanged = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Button button) => buttons.Add(button);

    internal void Unregister(Button button)
    {
        buttons.Remove(button);
        if (pointerControl == button) pointerControl = null;
    }

    internal void MarkCanvasOrderChanged() => orderChanged = true;

    // ---- the input step -------------------------------------------------------------------------

    internal void ProcessInput()
    {
        UpdateCanvases();
        DropLostControls();
        var input = runtime.input;
        // Every press and release in the order they came: a click between two frames still clicks.
        var pointer = input.pointerEdges;
        for (int i = 0; i < pointer.Count; i++)
        {
            var (at, down) = pointer[i];
            if (down) PointerDown(at);
            else PointerUp(at);
        }

        // The keys go to the controls that take them as the step begins: a screen opened by a key
        // (or a click) does not get the same key, and nothing under the top-most modal screen does.
        var edges = input.keyEdges;
        if (edges.Count == 0) return;
        var floor = TopModalCanvas();
        keyTargets.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.boundKeys.Count > 0 && b.canBePressed && Reaches(CanvasOf(b), floor)) keyTargets.Add(b);
        }
        for (int e = 0; e < edges.Count; e++)
        {
            var (key, down) = edges[e];
            if (down)
            {
                for (int i = 0; i < keyTargets.Count; i++)
                    if (keyTargets[i].boundKeys.Contains(key)) keyTargets[i].TakeHold(key);
                continue;
            }
            // A key let go over a control now covered by a screen releases it without a click.
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (b.keysHolding.Contains(key)) b.LetGo(key, over: keyTargets.Contains(b));
            }
        }
    }

    private readonly List<Button> keyTargets = new();

    /// <summary>
    /// True when the bound keys reach the object: no modal screen shows above the canvas it is on.
    /// For game code that reads a key itself instead of binding it to a control.
    /// </summary>
    public bool TakesKeys(GameObject go)
    {
        var floor = TopModalCanvas();
        if (floor == null) return true;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return Reaches(c, floor);
        return false;
    }

    /// <summary>The top-most showing modal canvas, or null.</summary>
    public Canvas? TopModalCanvas()
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i] is { modal: true, isActiveAndEnabled: true } c) return c;
        return null;
    }

    private static bool Reaches(Canvas? canvas, Canvas? floor) =>
        floor == null || (canvas != null && (canvas == floor || After(canvas, floor)));

    private static Canvas? CanvasOf(Component c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>Lays every canvas out for the runtime's current screen size.</summary>
    public void UpdateCanvases()
    {
        for (int i = 0; i < canvases.Count; i++)
            canvases[i].SetScreenSize(runtime.screenWidth, runtime.screenHeight);
    }

    private void DropLostControls()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.isPressed || b.canBePressed) continue;
            if (pointerControl == b) pointerControl = null;
            b.Drop(notify: !b.destroyed);
        }
    }

    private void PointerDown(Vector2 at)
    {
        var b = Hit(at);
        if (b == null) return;
        pointerControl = b;
        b.TakeHold(null);
    }

    private void PointerUp(Vector2 at)
    {
        var b = pointerControl;
        if (b == null) return;
        pointerControl = null;
        b.LetGo(null, over: Hit(at) == b);
    }

    // ---- hit testing ----------------------------------------------------------------------------

    /// <summary>The control under a screen point (pixels from the bottom-left), or null when nothing pressable is on top there.</summary>
    public Button? Hit(Vector2 screenPoint)
    {
        var g = HitGraphic(screenPoint);
        if (g == null) return null;
        var b = ControlOf(g);
        return b != null && b.canBePressed ? b : null;
    }

    /// <summary>The top-most graphic catching the pointer at a screen point, or null.</summary>
    public Graphic? HitGraphic(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            var g = HitBelow(c.transform, screenPoint);
            if (g != null) return g;
        }
        return null;
    }

    /// <summary>True when a UI graphic catches the pointer where it is now.</summary>
    public bool IsPointerOverUI() => HitGraphic(runtime.input.pointerPosition) != null;

    private static Graphic? HitBelow(Transform t, Vector2 p)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return null;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { blocksRaycasts: false }) return null;
        var kids = t.children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var g = HitBelow(kids[i], p);
            if (g != null) return g;
        }
        RectTransform? rect = null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic { enabled: true, raycastTarget: true, destroyed: false } g) continue;
            rect ??= go.GetComponent<RectTransform>();
            if (rect != null && rect.ContainsScreenPoint(p)) return g;
        }
        return null;
    }

    /// <summary>The nearest enabled control on the graphic's object or above it.</summary>
    private static Button? ControlOf(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button { enabled: true, destroyed: false } b) return b;
        }
        return null;
    }

    // ---- drawing order --------------------------------------------------------------------------

    /// <summary>Adds every graphic to draw, back to front (the host draws them in this order).</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled) CollectBelow(c.transform, into);
        }
    }

    private static void CollectBelow(Transform t, List<Graphic> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { enabled: true, destroyed: false } g) into.Add(g);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) CollectBelow(kids[i], into);
    }

    private void SortCanvases()
    {
        if (!orderChanged) return;
        orderChanged = false;
        // Insertion sort: stable, no allocation, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && After(canvases[j], c))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool After(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.sequence > b.sequence;
}
