/*
 * Builds a glowing box, merges it into a second mesh under several transforms and checks every
 * resulting triangle and emission value. The mirrored placements matter most, since a reflection
 * turns the winding of a triangle around.
 */
namespace CitySmash.Desktop.Tests.PlatformModel;

/// <summary>Merged meshes must keep what the renderer relies on: outward faces and their glow.</summary>
public class MeshBuilderTests
{
    /// <summary>
    /// A scale with one negative factor has a negative determinant, so merging must swap the corner
    /// order to keep faces outward.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved and turned", Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, -2f) },
        { "mirrored in x", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f) },
        { "mirrored in z and squashed", Matrix4x4.CreateScale(2f, 0.5f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_merged_box_keeps_its_faces_outward_and_its_windows_glowing(string placement, Matrix4x4 m)
    {
        var window = new MeshBuilder { emission = 1f }.AddBox(Vector3.Zero, Vector3.One, Color.white).Build("window");
        var merged = new MeshBuilder().AddMesh(window, m, Color.white).Build("merged");

        // The box is built around the origin, so the transformed origin lies inside the merged
        // one.
        var centre = Vector3.Transform(Vector3.Zero, m);
        for (int i = 0; i < merged.triangles.Length; i += 3)
        {
            var a = merged.vertices[merged.triangles[i]];
            var b = merged.vertices[merged.triangles[i + 1]];
            var c = merged.vertices[merged.triangles[i + 2]];
            // The normal from the winding must point the same way as the line from the box's
            // centre to the triangle's middle.
            var facing = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(facing, (a + b + c) / 3f - centre) > 0f, $"{placement}: triangle {i / 3} faces inward");
        }
        Assert.All(merged.emissionMask, e => Assert.Equal(1f, e));
    }
}
