using System.Numerics;
using CitySmash.Game.UI;
using CitySmash.Platform;

namespace CitySmash.Game.Scenes;

/// <summary>
/// Keeps the garage's display stand in the room the panel leaves for it between the browse arrows: the stand
/// slides in and out with the panel, sits in the middle of that room, and stands farther back where the room is
/// narrower than the stand (a 4:3 screen), so neither the disc nor a car on it reaches under the arrows or the
/// card. Hides the stand while the panel is away.
/// </summary>
public sealed class GarageStandFollower : Behaviour
{
    private const int RimPoints = 24;
    private const int FitPasses = 4;

    public GaragePopup? panel;

    /// <summary>The room for the stand, an element of the panel; null keeps the stand at <see cref="shownOffset"/>.</summary>
    public RectTransform? room;

    /// <summary>The stand's place in the camera's space where its room is wide enough; its depth and height set the largest size and the place on the screen's height.</summary>
    public Vector3 shownOffset;

    /// <summary>The space the stand and a display car take: the disc's radius, and from the disc's underside to a car's roof.</summary>
    public float radius = 1f;
    public float bottom;
    public float top = 1f;

    private static readonly Vector2[] rim = RimCircle();

    public override void LateUpdate()
    {
        if (panel == null) return;
        var width = panel.hiddenX;
        var away = width > 0f ? Math.Clamp(panel.transform.localPosition.X / width, 0f, 1f) : 1f;
        var visible = away < 0.999f;
        if (visible) transform.localPosition = Place();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeSelf != visible) child.SetActive(visible);
        }
    }

    /// <summary>
    /// The stand's place in the camera's space for the room's place on the screen now: as close as
    /// <see cref="shownOffset"/> allows with the stand's whole width inside the room, at the room's middle.
    /// Each pass measures the stand's width on the screen where the last pass put it and corrects its depth
    /// and sideways place (the projection is close to linear, so a few passes settle it).
    /// </summary>
    public Vector3 Place()
    {
        var camera = transform.parent?.GetComponent<Camera>();
        if (room == null || camera == null || Screen.height <= 0) return shownOffset;
        var target = room.GetScreenRect();
        var tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var halfHeight = Screen.height * 0.5f;
        var scale = 1f;
        var place = shownOffset;
        for (int pass = 0; pass < FitPasses; pass++)
        {
            var (left, right) = ScreenSpan(place, tanHalf);
            var span = right - left;
            if (span > 0f) scale = Math.Min(1f, scale * target.width / span);
            var depth = shownOffset.Z / scale;
            var shift = target.x + target.width * 0.5f - (left + right) * 0.5f;
            var sideways = place.X * (depth / place.Z) + shift / halfHeight * depth * tanHalf;
            place = new Vector3(sideways, shownOffset.Y / scale, depth);
        }
        return place;
    }

    /// <summary>The leftmost and rightmost screen x, in pixels, of the stand's cylinder with the stand at this place.</summary>
    private (float left, float right) ScreenSpan(Vector3 place, float tanHalf)
    {
        var turn = transform.localRotation;
        var halfHeight = Screen.height * 0.5f;
        var middle = Screen.width * 0.5f;
        float left = float.MaxValue, right = float.MinValue;
        for (int level = 0; level < 2; level++)
        {
            var y = level == 0 ? bottom : top;
            foreach (var p in rim)
            {
                var local = place + Vector3.Transform(new Vector3(p.X * radius, y, p.Y * radius), turn);
                if (local.Z <= 0.01f) continue;
                var x = middle + local.X / (local.Z * tanHalf) * halfHeight;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }
        return (left, right);
    }

    private static Vector2[] RimCircle()
    {
        var points = new Vector2[RimPoints];
        for (int i = 0; i < RimPoints; i++)
        {
            var a = i * MathF.Tau / RimPoints;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }
}
