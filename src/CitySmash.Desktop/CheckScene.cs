/*
 * Builds a small fixed scene of shapes, lights, particles, UI and sound, whose colours and
 * positions are constants that a test can compare with the picture. Build creates everything in
 * one pass and returns a CheckScene holding the parts a caller may want to inspect or change. It
 * makes the ground, boxes, block and marker through Solid, and both sounds through Tone. After
 * that only the nested Ticker runs code of its own, once per frame, playing its click through the
 * same audio source as the looping tone.
 */
using CitySmash.Platform;

namespace CitySmash.Desktop;

/// <summary>
/// The diagnostic scene of <c>citysmash check</c>: lit boxes of three colours on a ground plane
/// seen from behind a car-like block, a marker on the block's left (+Z) side, a looping particle
/// burst, a point-light halo, a line, a radial fill, a text and a quiet tone. Its layout is public
/// so the window test can tell where each thing must appear.
/// </summary>
public sealed class CheckScene
{
    /// <summary>
    /// Build paints with these same values, so a colour changed here changes both the scene and
    /// what a test compares it with.
    /// </summary>
    public static readonly Color Sky = new(0.45f, 0.70f, 0.95f);
    public static readonly Color Ground = new(0.36f, 0.56f, 0.30f);
    public static readonly Color Red = new(0.90f, 0.15f, 0.12f);
    public static readonly Color Green = new(0.20f, 0.80f, 0.25f);
    public static readonly Color Blue = new(0.15f, 0.30f, 0.95f);
    public static readonly Color Marker = new(1.00f, 0.85f, 0.10f);
    public static readonly Color Body = new(0.85f, 0.85f, 0.85f);
    public static readonly Color Dial = new(0.85f, 0.20f, 0.75f);
    public static readonly Color Label = Color.white;

    /// <summary>Three quarters of the dial are drawn, clockwise from the top: its upper-left quarter stays empty.</summary>
    public const float DialFill = 0.75f;

    /// <summary>Box centres: red on the world's +Z side, blue on its −Z side, green ahead.</summary>
    public static readonly Vector3 RedBox = new(4f, 1f, 4.5f);
    /// <summary>
    /// Mirrors RedBox across the X axis, which the camera looks along, so a picture flipped left to
    /// right shows up as red and blue swapped.
    /// </summary>
    public static readonly Vector3 BlueBox = new(4f, 1f, -4.5f);
    public static readonly Vector3 GreenBox = new(9f, 2.5f, 0f);
    /// <summary>
    /// The red and blue centres sit at height 1, half of this size, so both boxes rest on the
    /// ground. A new size needs new centre heights too.
    /// </summary>
    public const float BoxSize = 2f;

    /// <summary>The car-like block faces +X (yaw 0); its marker sits on its local +Z side.</summary>
    public static readonly Vector3 BodyPosition = new(0f, 0.6f, 0f);
    /// <summary>
    /// In the block's local space, so the block's scale applies: 0.9 × 1.4 puts the marker 1.26 to
    /// the side and 0.1 × 1.2 puts it 0.12 up.
    /// </summary>
    public static readonly Vector3 MarkerLocal = new(0f, 0.1f, 0.9f);

    public static readonly Vector3 CameraPosition = new(-8f, 3.5f, 0f);
    public static readonly Vector3 CameraTarget = new(2f, 1f, 0f);

    /// <summary>
    /// These are filled only by the initializer at the end of Build. An instance made with plain
    /// new holds nulls here despite the non-null types.
    /// </summary>
    public Camera camera { get; private init; } = null!;
    public GameObject body { get; private init; } = null!;
    public GameObject marker { get; private init; } = null!;
    public ParticleEffect burst { get; private init; } = null!;
    public AudioSource tone { get; private init; } = null!;
    public Image dial { get; private init; } = null!;
    public Text label { get; private init; } = null!;

    /// <summary>Builds the scene into the current runtime.</summary>
    public static CheckScene Build()
    {
        var camObj = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camObj.transform.position = CameraPosition;
        camObj.transform.LookAt(CameraTarget);
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        cam.fieldOfView = 60f;

        var sun = new GameObject("Sun");
        // The sunlight points down, toward +X and −Z, so box tops and the sides facing the camera
        // are the lit ones.
        sun.transform.rotation = Rotations.LookRotation(new Vector3(0.5f, -1f, -0.3f));
        var light = sun.AddComponent<Light>();
        light.intensity = 0.75f;
        // Ambient is a static of Light, not a property of this sun, so setting it affects more
        // than the objects built here.
        Light.ambient = new Color(0.45f, 0.45f, 0.5f);

        Solid("Ground", Platform.Mesh.Plane, Vector3.Zero, new Vector3(8f, 1f, 8f), Ground, isStatic: true);
        Solid("Red box", Platform.Mesh.Box, RedBox, new Vector3(BoxSize), Red, isStatic: true);
        Solid("Blue box", Platform.Mesh.Box, BlueBox, new Vector3(BoxSize), Blue, isStatic: true);
        // Comes to 3 × 5 × 3. Half the height is 2.5, the Y of GreenBox, so the tall box also
        // stands on the ground.
        Solid("Green box", Platform.Mesh.Box, GreenBox, new Vector3(BoxSize * 1.5f, BoxSize * 2.5f, BoxSize * 1.5f), Green, isStatic: true);

        var body = Solid("Body", Platform.Mesh.Box, BodyPosition, new Vector3(2.4f, 1.2f, 1.4f), Body, isStatic: false);
        var marker = Solid("Left marker", Platform.Mesh.Box, Vector3.Zero, Vector3.One, Marker, isStatic: false);
        // Passing false keeps the local values rather than the world ones. The position and scale
        // are set after this call because they are meant relative to the block.
        marker.transform.SetParent(body.transform, false);
        marker.transform.localPosition = MarkerLocal;
        // Multiplied by the block's scale, this comes to about 0.72 × 0.6 × 0.49 in the world.
        marker.transform.localScale = new Vector3(0.3f, 0.5f, 0.35f);
        // Unlit, so its colour does not depend on the sun or the ambient light.
        marker.GetComponent<MeshRenderer>()!.material.unlit = true;

        var fxObj = new GameObject("Burst");
        fxObj.transform.position = new Vector3(6f, 5.5f, -2.5f);
        var fx = fxObj.AddComponent<ParticleEffect>();
        fx.count = 40;
        fx.colors = new[] { new Color(1f, 0.55f, 0.1f), new Color(1f, 0.85f, 0.2f), new Color(0.9f, 0.25f, 0.1f) };
        fx.shape = ParticleShape.Cone;
        fx.spread = 40f;
        fx.minSpeed = 2f;
        fx.maxSpeed = 4f;
        fx.gravity = 3f;
        fx.minLifetime = 0.9f;
        fx.maxLifetime = 1.4f;
        fx.minSize = 0.15f;
        fx.maxSize = 0.3f;
        fx.endSize = 0.3f;
        fx.loop = true;

        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(3f, 2.2f, -1.8f);
        var halo = lamp.AddComponent<Light>();
        halo.type = LightType.Point;
        halo.color = new Color(1f, 0.6f, 0.2f);
        halo.range = 0.9f;

        var lineObj = new GameObject("Ring");
        var line = lineObj.AddComponent<LineRenderer>();
        // The loop joins the last point to the first, so the array below does not repeat its
        // starting point.
        line.loop = true;
        line.width = 0.08f;
        line.material.color = Color.white;
        var ring = new Vector3[24];
        for (int i = 0; i < ring.Length; i++)
        {
            // Dividing by the length spaces the 24 points 15 degrees apart, ending at 345. The
            // radii 2.2 and 1.6 make an ellipse around the block, and the height 0.05 lifts it
            // just off the ground.
            var a = MathF.PI * 2f * i / ring.Length;
            ring[i] = new Vector3(MathF.Cos(a) * 2.2f, 0.05f, MathF.Sin(a) * 1.6f);
        }
        line.SetPositions(ring);

        var speaker = new GameObject("Speaker");
        var tone = speaker.AddComponent<AudioSource>();
        // One second at 440 Hz holds 440 whole cycles in 44100 samples.
        tone.clip = Tone(440f, 1f, 44100);
        tone.volume = 0.2f;
        tone.loop = true;
        tone.Play();
        var ticker = speaker.AddComponent<Ticker>();
        ticker.source = tone;
        ticker.click = Tone(880f, 0.08f, 44100);

        var canvas = UIBuilder.CreateCanvas("Canvas");
        var dial = UIBuilder.CreateImage(canvas, "Dial", Anchors.TopLeft, Anchors.TopLeft, new Vector2(110f, -110f),
            new Vector2(160f, 160f), Dial, ImageShape.Circle);
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = FillOrigin.Top;
        dial.fillClockwise = true;
        dial.fillAmount = DialFill;
        // Uses the dial's anchors and offset, so the two must be moved together. It is 16 units
        // larger than the dial.
        var rim = UIBuilder.CreateImage(canvas, "Dial rim", Anchors.TopLeft, Anchors.TopLeft, new Vector2(110f, -110f),
            new Vector2(176f, 176f), new Color(1f, 1f, 1f, 0.8f), ImageShape.Ring);
        rim.ringThickness = 6f;
        var label = UIBuilder.CreateText(canvas, "Label", "CITYSMASH CHECK", 44f, Anchors.TopCenter, Anchors.TopCenter,
            new Vector2(0f, -50f), new Vector2(640f, 70f), Label);
        label.outlineColor = new Color(0.1f, 0.1f, 0.2f, 1f);
        label.outlineWidth = 2f;
        // A slight tilt, so turned texts are drawn too.
        label.transform.localEulerAngles = new Vector3(0f, 0f, 3f);

        return new CheckScene { camera = cam, body = body, marker = marker, burst = fx, tone = tone, dial = dial, label = label };
    }

    /// <summary>A short click over the tone twice a second, so one-shots are heard too.</summary>
    private sealed class Ticker : Behaviour
    {
        public AudioSource? source;
        public AudioClip? click;
        /// <summary>
        /// Starts at 0, so the first Update with both fields set clicks at once.
        /// </summary>
        private float next;

        public override void Update()
        {
            // The null checks cover the time between adding the component and assigning its
            // fields.
            if (Time.time < next || source == null || click == null) return;
            // Counted from the frame that clicked, so the gap is half a second or slightly more,
            // depending on the frame rate.
            next = Time.time + 0.5f;
            source.PlayOneShot(click, 0.6f);
        }
    }

    /// <summary>
    /// Makes one mesh object with a material of its own, so recolouring one object leaves the
    /// others alone. The position is set before any parent, so a caller that parents the object
    /// sets local values afterwards.
    /// </summary>
    private static GameObject Solid(string name, Platform.Mesh mesh, Vector3 position, Vector3 scale, Color color, bool isStatic)
    {
        var o = new GameObject(name);
        o.transform.position = position;
        o.transform.localScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(name, color);
        r.isStatic = isStatic;
        return o;
    }

    /// <summary>A sine tone with short fades so it loops without clicks.</summary>
    public static AudioClip Tone(float frequency, float seconds, int sampleRate)
    {
        var n = (int)(seconds * sampleRate);
        var samples = new float[n];
        // A hundredth of a second in samples: 441 at 44100 Hz.
        var fade = sampleRate / 100;
        for (int i = 0; i < n; i++)
        {
            // The nearer end decides the loudness. With a fade of 441, sample 0 is silent, sample
            // 220 is at about half and sample 441 is full, and the last sample is silent again, so
            // the loop joins at zero.
            var envelope = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)fade);
            // The final half keeps peaks within ±0.5.
            samples[i] = MathF.Sin(2f * MathF.PI * frequency * i / sampleRate) * envelope * 0.5f;
        }
        return AudioClip.Create("check tone", samples, sampleRate);
    }
}
