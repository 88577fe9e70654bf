using Raylib_cs;

namespace CitySmash.Desktop.Tests;

/// <summary>
/// The left-handed world reaches Raylib's right-handed one through a z mirror; these pin that the
/// car's left stays the player's left and that the drawn projection is the platform's.
/// </summary>
public class ZMirrorTests
{
    private static Camera ChaseCamera(GameObject car, float back, float height)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // Behind the car means against its nose axis (+X).
        cam.transform.position = car.transform.position - car.transform.right * back + Vector3.UnitY * height;
        cam.transform.LookAt(car.transform.position + Vector3.UnitY * 0.5f);
        return cam;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(217f)]
    [InlineData(315f)]
    public void A_point_on_the_cars_local_plus_z_side_projects_to_the_left_half(float yaw)
    {
        var host = new HeadlessHost();
        var car = new GameObject("Car");
        car.transform.position = new Vector3(12f, 0f, -7f);
        car.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        var cam = ChaseCamera(car, 8f, 3f);

        var left = cam.WorldToScreenPoint(car.transform.TransformPoint(new Vector3(0f, 0.5f, 1f)));
        var right = cam.WorldToScreenPoint(car.transform.TransformPoint(new Vector3(0f, 0.5f, -1f)));

        Assert.True(left.Z > 0f && right.Z > 0f);
        Assert.True(left.X < host.runtime.screenWidth / 2f, $"local +Z landed at x = {left.X}");
        Assert.True(right.X > host.runtime.screenWidth / 2f, $"local -Z landed at x = {right.X}");
    }

    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        { new Vector3(-8f, 3.5f, 0f), new Vector3(2f, 1f, 0f), 60f, new Vector3(4f, 1f, 4.5f) },
        { new Vector3(10f, 20f, -30f), new Vector3(0f, 0f, 5f), 45f, new Vector3(-3f, 2f, 8f) },
        { new Vector3(0f, 5f, 0f), new Vector3(7f, 4f, 7f), 75f, new Vector3(9f, 6f, 4f) },
        { new Vector3(3f, 1f, 9f), new Vector3(3.5f, 1.2f, -9f), 30f, new Vector3(2.5f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_raylib_camera_with_the_mirror_projects_where_WorldToScreenPoint_says(Vector3 eye, Vector3 target, float fov, Vector3 point)
    {
        var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = eye;
        cam.transform.LookAt(target);
        cam.fieldOfView = fov;

        var expected = cam.WorldToScreenPoint(point);

        // What the host draws: the Raylib camera of the platform camera, the point through the z mirror.
        var rc = RaylibConvert.ToRaylib(cam);
        var view = Raymath.MatrixLookAt(rc.Position, rc.Target, rc.Up);
        var proj = Raymath.MatrixPerspective(rc.FovY * MathF.PI / 180f, 1280.0 / 720.0, cam.nearClipPlane, cam.farClipPlane);
        var mirrored = new Vector4(point.X, point.Y, -point.Z, 1f);
        // Raylib's matrices are laid out as the transpose of System.Numerics' row-vector ones.
        var clip = Vector4.Transform(Vector4.Transform(mirrored, Matrix4x4.Transpose(view)), Matrix4x4.Transpose(proj));
        var x = (clip.X / clip.W + 1f) * 0.5f * host.runtime.screenWidth;
        var y = (clip.Y / clip.W + 1f) * 0.5f * host.runtime.screenHeight;

        Assert.Equal(expected.X, x, 0.05f);
        Assert.Equal(expected.Y, y, 0.05f);
        Assert.Equal(expected.Z, clip.W, 0.001f);
    }
}
