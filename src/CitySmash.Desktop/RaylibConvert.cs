using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>Conversions from the platform's types to Raylib's, including the z mirror between the left-handed world and Raylib's right-handed one.</summary>
internal static class RaylibConvert
{
    /// <summary>A world point or direction as Raylib sees it: z negated.</summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// The Raylib camera for a platform camera: its pose with z negated. Drawn inside a z-mirrored
    /// matrix this gives the same picture as <see cref="Camera.WorldToScreenPoint"/>.
    /// </summary>
    public static Raylib_cs.Camera3D ToRaylib(Camera camera)
    {
        var t = camera.transform;
        var p = t.position;
        return new Raylib_cs.Camera3D
        {
            Position = Mirror(p),
            Target = Mirror(p + t.forward),
            Up = Mirror(t.up),
            FovY = camera.fieldOfView,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
    }
}
