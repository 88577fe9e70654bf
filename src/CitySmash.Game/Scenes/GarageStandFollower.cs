using System.Numerics;
using CitySmash.Game.Save;
using CitySmash.Game.Templates;
using CitySmash.Game.Tuning;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>Slides the garage's display stand in and out with the garage panel, and hides it while the panel is away.</summary>
public sealed class GarageStandFollower : Behaviour
{
    /// <summary>How far to the right of its place the stand waits, in the camera's units.</summary>
    public const float HiddenShift = 9f;

    public GaragePopup? panel;
    public Vector3 shownOffset;

    public override void LateUpdate()
    {
        if (panel == null) return;
        var width = panel.hiddenX;
        var away = width > 0f ? Math.Clamp(panel.transform.localPosition.X / width, 0f, 1f) : 1f;
        transform.localPosition = shownOffset + new Vector3(away * HiddenShift, 0f, 0f);
        var visible = away < 0.999f;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeSelf != visible) child.SetActive(visible);
        }
    }
}
