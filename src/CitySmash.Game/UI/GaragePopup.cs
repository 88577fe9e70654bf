using System.Numerics;
using CitySmash.Platform;

namespace CitySmash.Game.UI;

/// <summary>
/// The garage panel, popup number 0: it waits off screen to the right, slides in when the menu
/// opens it and slides back out when it is closed, staying active off screen.
/// </summary>
public sealed class GaragePopup : PopupObjectParent
{
    private const float SlideSeconds = 0.5f;

    /// <summary>The panel's local x while hidden: one panel width to the right.</summary>
    private float destX;

    private bool isShown;
    private Tween? slide;

    public float hiddenX => destX;

    public override void Start()
    {
        destX = PanelWidth();
        var p = transform.localPosition;
        transform.localPosition = new Vector3(destX, p.Y, p.Z);
    }

    public void MakePopup()
    {
        PopupManager.instance?.Popup(objectIndex.GaragePopup, Array.Empty<string>(), false);
        isShown = true;
        slide = transform.TweenLocalPositionX(0f, SlideSeconds).SetEase(Ease.OutQuart);
    }

    public void Hidepopup()
    {
        PopupManager.instance?.HidePopup(objectIndex.GaragePopup, false);
        isShown = false;
        slide = transform.TweenLocalPositionX(destX, SlideSeconds).SetEase(Ease.OutQuart);
    }

    public override void PopupStart()
    {
        base.PopupStart();
        GetComponent<GarageStatSystem>()?.Init();
    }

    /// <summary>A hidden panel keeps out of sight when the window is resized.</summary>
    public override void LateUpdate()
    {
        if (isShown || (slide != null && slide.IsActive())) return;
        var width = PanelWidth();
        if (width == destX) return;
        destX = width;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(destX, p.Y, p.Z);
    }

    private float PanelWidth() => GetComponent<RectTransform>()?.rect.width ?? Screen.width;
}
