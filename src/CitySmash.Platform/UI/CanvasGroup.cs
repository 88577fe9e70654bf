namespace CitySmash.Platform;

/// <summary>
/// A handle on a whole panel: its <see cref="alpha"/> multiplies the drawn alpha of every graphic
/// under it, and it can make the controls under it ignore the pointer or stop catching it at all.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: the controls under the group cannot be pressed (they still block the pointer).</summary>
    public bool interactable = true;

    /// <summary>False: nothing under the group catches the pointer; it passes through to what lies below.</summary>
    public bool blocksRaycasts = true;
}
