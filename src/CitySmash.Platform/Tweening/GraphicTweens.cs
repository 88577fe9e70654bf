namespace CitySmash.Platform;

/// <summary>Tweens of UI elements: the colour or alpha of an image or text, an image's fill, a rect's anchored position.</summary>
public static class GraphicTweens
{
    public static Tween TweenColor(this Graphic graphic, Color to, float seconds) =>
        new GraphicTween(graphic, to, alphaOnly: false, seconds);

    /// <summary>Tweens the alpha only; red, green and blue stay as they are.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float to, float seconds) =>
        new GraphicTween(graphic, new Color(0, 0, 0, to), alphaOnly: true, seconds);

    public static Tween TweenFillAmount(this Image image, float to, float seconds) =>
        new ValueTween<float>(image, () => image.fillAmount, v => image.fillAmount = v, to, seconds, Lerps.ForFloat);

    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 to, float seconds) =>
        new ValueTween<Vector2>(rect, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, seconds, Lerps.ForVector2);
}
