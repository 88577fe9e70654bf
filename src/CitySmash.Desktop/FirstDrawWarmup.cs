using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>
/// Draws a small scene and a little UI nobody sees into the back buffer before the first frame (which
/// clears it). A software GL compiles each shader, for each way it is drawn, at its first draw, and
/// the font's atlas and the text shader are made at the first text: done here, while the window waits
/// for its scene, the first frame does not pay for them.
/// </summary>
internal static class FirstDrawWarmup
{
    /// <summary>Draws the UI, then the scene, each only if <paramref name="waitingFor"/> is still running: once the scene is there, the first frame may as well draw.</summary>
    public static void DrawWhile(Task waitingFor, SceneRenderer renderer, UiRenderer ui)
    {
        if (waitingFor.IsCompleted) return;
        using var host = new HeadlessHost();
        var eye = new GameObject("Camera");
        eye.transform.position = new Vector3(0f, 2f, -6f);
        eye.transform.LookAt(Vector3.Zero, Vector3.UnitY);
        eye.AddComponent<Camera>();
        new GameObject("Sun").AddComponent<Light>();
        // Faces of one colour, smooth faces, and a see-through one.
        Thing(Platform.Mesh.Box, new Vector3(-1f, 0f, 0f), new Color(0.8f, 0.4f, 0.2f));
        Thing(Platform.Mesh.Sphere, new Vector3(1f, 0f, 0f), new Color(0.2f, 0.6f, 0.9f));
        Thing(Platform.Mesh.Box, new Vector3(0f, 0f, -1f), new Color(1f, 1f, 1f, 0.5f));
        // The menu's kinds of UI: a rounded panel, a plain one, a text with an outline and a shadow.
        var canvas = UIBuilder.CreateCanvas("Canvas");
        UIBuilder.CreateImage(canvas, "Panel", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(200f, 80f), Color.gray, ImageShape.RoundedRectangle);
        UIBuilder.CreateImage(canvas, "Plain", Anchors.Center, Anchors.Center, new Vector2(0f, 100f), new Vector2(60f, 60f), Color.white);
        var label = UIBuilder.CreateText(canvas, "Label", "Smash 0123", 40f, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(300f, 60f), Color.white);
        label.outlineColor = Color.black;
        label.shadowColor = new Color(0f, 0f, 0f, 0.5f);

        Raylib_cs.Raylib.BeginDrawing();
        ui.Draw(host.runtime);
        if (!waitingFor.IsCompleted) renderer.Draw(host.runtime);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
    }

    private static void Thing(Platform.Mesh mesh, Vector3 at, Color color)
    {
        var o = new GameObject("Thing");
        o.transform.position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material("thing", color);
    }
}
