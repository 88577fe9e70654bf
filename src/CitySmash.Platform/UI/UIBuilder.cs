namespace CitySmash.Platform;

/// <summary>
/// Short ways for scene code to make canvases and UI elements. Each element gets its own object
/// under the parent (a canvas, a rect, or any component of a UI object; null makes a root, for
/// templates), with the anchors, anchored position and size given in canvas units and the pivot
/// at its centre unless one is given.
/// </summary>
public static class UIBuilder
{
    /// <summary>A screen overlay canvas matching the height of 1280 × 720 unless told otherwise.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, CanvasScaleMode scaleMode = CanvasScaleMode.MatchHeight)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.scaleMode = scaleMode;
        canvas.sortingOrder = sortingOrder;
        if (go.runtime is { } rt) canvas.SetScreenSize(rt.screenWidth, rt.screenHeight);
        return canvas;
    }

    /// <summary>An empty element (a group or a panel without a graphic).</summary>
    public static RectTransform CreateRect(Component? parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        if (parent != null) go.transform.SetParent(parent.transform, false);
        rect.pivot = pivot ?? Anchors.Center;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = size;
        rect.anchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>An empty element covering its whole parent.</summary>
    public static RectTransform CreateStretched(Component? parent, string name) =>
        CreateRect(parent, name, Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero, Vector2.Zero);

    public static Image CreateImage(Component? parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 size, Color color, ImageShape shape = ImageShape.Rectangle)
    {
        var image = CreateRect(parent, name, anchorMin, anchorMax, anchoredPosition, size).gameObject.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        return image;
    }

    /// <summary>A panel covering its whole parent (a backdrop, a dimmer, a wipe panel).</summary>
    public static Image CreateFullImage(Component? parent, string name, Color color) =>
        CreateImage(parent, name, Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero, Vector2.Zero, color);

    public static Text CreateText(Component? parent, string name, string text, float fontSize, Vector2 anchorMin,
        Vector2 anchorMax, Vector2 anchoredPosition, Vector2 size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = CreateRect(parent, name, anchorMin, anchorMax, anchoredPosition, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A control drawn as an image, clicked by the pointer or by any of the keys.</summary>
    public static Button CreateButton(Component? parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchoredPosition, Vector2 size, Color color, Action? onClick = null, params KeyCode[] keys)
    {
        var image = CreateImage(parent, name, anchorMin, anchorMax, anchoredPosition, size, color, ImageShape.RoundedRectangle);
        var button = image.gameObject.AddComponent<Button>();
        if (onClick != null) button.onClick.AddListener(onClick);
        button.BindKeys(keys);
        return button;
    }

    /// <summary>A button with a centred label of the given size and colour.</summary>
    public static Button CreateLabelledButton(Component? parent, string name, string label, float fontSize, Color labelColor,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 size, Color color, Action? onClick = null,
        params KeyCode[] keys)
    {
        var button = CreateButton(parent, name, anchorMin, anchorMax, anchoredPosition, size, color, onClick, keys);
        CreateText(button, "Label", label, fontSize, Anchors.BottomLeft, Anchors.TopRight, Vector2.Zero, Vector2.Zero, labelColor);
        return button;
    }

    /// <summary>Makes an element cover its whole parent.</summary>
    public static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Anchors.BottomLeft;
        rect.anchorMax = Anchors.TopRight;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }
}
