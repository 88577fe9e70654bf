using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Platform;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>
/// The police cars the dispatcher sends, one per entry of <see cref="PursuitTuning.police"/>, each
/// with a light bar whose two halos flash in turn, a body collider, a contact trigger and a
/// ground-contact trigger; the siren indicator the pool hands out; and the indicator canvas.
/// </summary>
public static class PoliceTemplates
{
    public static string Path(int n) => "Police/" + n;
    public const string SirenPath = "Pursuit/SirenObject";

    public static void Register()
    {
        for (int n = 0; n < PursuitTuning.police.Length; n++)
        {
            int index = n;
            Resources.Register(Path(n), () => Build(index));
        }
        Resources.Register(SirenPath, BuildSiren);
    }

    /// <summary>Every police template, by template number.</summary>
    public static GameObject[] All() =>
        Enumerable.Range(0, PursuitTuning.police.Length).Select(n => Resources.Load(Path(n))!).ToArray();

    private static readonly Lazy<Material> policeMaterial = new(() =>
    {
        var m = new Material("police", Color.white);
        m.SetColor(Material.EmissionProperty, Color.white);
        return m;
    });

    public static GameObject Build(int n)
    {
        var spec = PursuitTuning.police[n];
        var root = new GameObject("Police" + n) { tag = Tags.Police };
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh(spec, out var lightBar);
        renderer.sharedMaterial = policeMaterial.Value;

        var car = root.AddComponent<PoliceCar>();
        CarTemplates.SetMotion(car, spec.motion);

        var body = root.AddComponent<Rigidbody>();
        body.mass = PursuitTuning.bodyMass;
        body.useGravity = true;
        var shape = spec.shape;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.4f, 0f);
        box.size = new Vector3(shape.length, 0.75f, shape.width);

        CarTemplates.AddTrigger<PoliceCollision>(root, "PoliceTrigger", new Vector3(0.2f, 0.5f, 0f),
            new Vector3(shape.length + 0.2f, 1.0f, shape.width + 0.3f));
        CarTemplates.AddFloorTrigger(root);

        car.halos = AddHalos(root, lightBar + new Vector3(0f, 0f, PursuitTuning.haloSpread), lightBar - new Vector3(0f, 0f, PursuitTuning.haloSpread), spec.light0, spec.light1);
        return root;
    }

    /// <summary>Two point lights, drawn as glowing halos, at the two ends of a light bar.</summary>
    public static GameObject?[] AddHalos(GameObject root, Vector3 at0, Vector3 at1, Color c0, Color c1)
    {
        var halos = new GameObject?[2];
        var spots = new[] { at0, at1 };
        var colours = new[] { c0, c1 };
        for (int i = 0; i < 2; i++)
        {
            var halo = new GameObject("Halo" + i);
            halo.transform.SetParent(root.transform, false);
            halo.transform.localPosition = spots[i];
            var light = halo.AddComponent<Light>();
            light.type = LightType.Point;
            light.color = colours[i];
            light.intensity = PursuitTuning.haloIntensity;
            light.range = PursuitTuning.haloRange;
            halos[i] = halo;
        }
        return halos;
    }

    private static Mesh Mesh(PoliceSpec spec, out Vector3 lightBar)
    {
        var mb = new MeshBuilder();
        var (len, width, bodyH, ride, wheelR, cabLen, cabH, cabX) = spec.shape;
        var patrol = spec.kind == PoliceKind.Patrol;
        var paint = spec.paint;
        var trim = spec.trim;
        var glass = Hex("1E2A3A");
        var tyre = Hex("1A1A1A");
        var baseY = ride + wheelR * 0.6f;
        Block(mb, 0f, baseY, 0f, len, bodyH, width, paint);
        var bodyCentre = new Vector3(0f, baseY + bodyH * 0.5f, 0f);
        var bodySize = new Vector3(len, bodyH, width);

        // Doors in the second colour: the patrol car's black doors, the others' side bands.
        var doorH = patrol ? bodyH * 0.8f : bodyH * 0.35f;
        Panel(mb, bodyCentre, bodySize, BoxFace.PosZ, -0.05f, 0f, len * 0.5f, doorH, trim);
        Panel(mb, bodyCentre, bodySize, BoxFace.NegZ, -0.05f, 0f, len * 0.5f, doorH, trim);

        var cabCentre = new Vector3(cabX, baseY + bodyH + cabH * 0.5f, 0f);
        var cabSize = new Vector3(cabLen, cabH, width * 0.84f);
        mb.AddBox(cabCentre, cabSize, patrol ? paint : Shade(paint, 0.9f), patrol ? paint : Shade(paint, 0.8f));
        Panel(mb, cabCentre, cabSize, BoxFace.PosX, 0f, 0f, width * 0.72f, cabH * 0.7f, glass);
        Panel(mb, cabCentre, cabSize, BoxFace.NegX, 0f, 0f, width * 0.72f, cabH * 0.7f, glass);
        Panel(mb, cabCentre, cabSize, BoxFace.PosZ, 0f, 0f, cabLen * 0.82f, cabH * 0.65f, glass);
        Panel(mb, cabCentre, cabSize, BoxFace.NegZ, 0f, 0f, cabLen * 0.82f, cabH * 0.65f, glass);
        var roofY = baseY + bodyH + cabH;
        lightBar = new Vector3(cabX, roofY + 0.09f, 0f);

        // Bumpers; the pursuit truck carries a push bar.
        Block(mb, len * 0.5f + 0.03f, baseY - 0.02f, 0f, 0.08f, 0.14f, width * 0.95f, Hex("2A2A2A"));
        Block(mb, -len * 0.5f - 0.03f, baseY - 0.02f, 0f, 0.08f, 0.14f, width * 0.95f, Hex("2A2A2A"));
        if (spec.kind == PoliceKind.PursuitTruck)
        {
            Block(mb, len * 0.5f + 0.12f, baseY - 0.05f, 0f, 0.06f, bodyH * 0.9f, width * 0.7f, Hex("3A3A3A"));
            Block(mb, len * 0.5f + 0.12f, baseY + bodyH * 0.2f, 0f, 0.07f, 0.05f, width * 0.8f, Hex("3A3A3A"));
        }
        if (spec.kind == PoliceKind.Interceptor) Block(mb, -len * 0.5f + 0.1f, baseY + bodyH + 0.08f, 0f, 0.12f, 0.04f, width, trim); // spoiler

        // The light bar: a dark base with a red and a blue (or white) lens, lit by the halos above it.
        Block(mb, cabX, roofY, 0f, 0.22f, 0.05f, width * 0.7f, Hex("222222"));
        mb.emission = 1f;
        Block(mb, cabX, roofY + 0.05f, 0.16f, 0.18f, 0.07f, 0.24f, spec.light0);
        Block(mb, cabX, roofY + 0.05f, -0.16f, 0.18f, 0.07f, 0.24f, spec.light1);
        Panel(mb, bodyCentre, bodySize, BoxFace.PosX, width * 0.32f, 0.05f, 0.16f, 0.09f, Hex("FFF6C8"));
        Panel(mb, bodyCentre, bodySize, BoxFace.PosX, -width * 0.32f, 0.05f, 0.16f, 0.09f, Hex("FFF6C8"));
        Panel(mb, bodyCentre, bodySize, BoxFace.NegX, width * 0.32f, 0.05f, 0.16f, 0.08f, Hex("FF2E2E"));
        Panel(mb, bodyCentre, bodySize, BoxFace.NegX, -width * 0.32f, 0.05f, 0.16f, 0.08f, Hex("FF2E2E"));
        mb.emission = 0f;

        // A bonnet badge: a star on the patrol car, a stripe on the others.
        if (patrol) Block(mb, len * 0.32f, baseY + bodyH, 0f, 0.22f, 0.01f, 0.22f, Hex("F2C14E"));
        else Block(mb, 0f, baseY + bodyH, 0f, len * 0.96f, 0.01f, 0.16f, trim);

        mb.rotation = Rotations.Euler(90f, 0f, 0f);
        var inv = Quaternion.Inverse(mb.rotation);
        foreach (var (wx, wz) in new[] { (len * 0.32f, width * 0.5f), (len * 0.32f, -width * 0.5f), (-len * 0.32f, width * 0.5f), (-len * 0.32f, -width * 0.5f) })
        {
            var centre = Vector3.Transform(new Vector3(wx, wheelR, wz), inv);
            mb.AddCylinder(centre, wheelR, 0.18f, 8, tyre);
            mb.AddCylinder(centre, wheelR * 0.5f, 0.2f, 6, Hex("BFC5CC"));
        }
        mb.rotation = Quaternion.Identity;
        return mb.Build("Police " + spec.name);
    }

    /// <summary>
    /// The siren indicator: a round dark badge with a white rim and a two-colour light dome, and a
    /// pointer under it. Its pivot lies a little below the pointer's tip, so over a police car on
    /// screen the badge floats above the car and leaves the car and its lights in sight; at the
    /// screen's edges it still stays inside the border.
    /// </summary>
    public static GameObject BuildSiren()
    {
        var size = PursuitTuning.sirenSize;
        var badge = UIBuilder.CreateImage(null, "SirenObject", Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(size, size), PursuitTuning.sirenRing, ImageShape.Circle);
        badge.raycastTarget = false;
        badge.rectTransform.pivot = new Vector2(0.5f, -(PursuitTuning.sirenPointer + PursuitTuning.sirenGap) / size);
        Part(badge, "Back", Vector2.Zero, new Vector2(size * 0.84f, size * 0.84f), PursuitTuning.sirenBack, ImageShape.Circle);
        Part(badge, "DomeLeft", new Vector2(-size * 0.12f, size * 0.04f), new Vector2(size * 0.24f, size * 0.34f), PursuitTuning.sirenDome, ImageShape.RoundedRectangle);
        Part(badge, "DomeRight", new Vector2(size * 0.12f, size * 0.04f), new Vector2(size * 0.24f, size * 0.34f), PursuitTuning.sirenDomeSide, ImageShape.RoundedRectangle);
        Part(badge, "Base", new Vector2(0, -size * 0.18f), new Vector2(size * 0.56f, size * 0.1f), PursuitTuning.sirenBase, ImageShape.RoundedRectangle);
        var pointer = Part(badge, "Pointer", new Vector2(0, -size * 0.5f - PursuitTuning.sirenPointer * 0.5f + 1f),
            new Vector2(size * 0.3f, PursuitTuning.sirenPointer + 2f), PursuitTuning.sirenRing, ImageShape.Triangle);
        pointer.transform.localEulerAngles = new Vector3(0f, 0f, 180f); // tip down, at the pivot
        badge.gameObject.AddComponent<DestroySirenObject>();
        return badge.gameObject;
    }

    private static Image Part(Image parent, string name, Vector2 at, Vector2 size, Color colour, ImageShape shape)
    {
        var image = UIBuilder.CreateImage(parent, name, Anchors.Center, Anchors.Center, at, size, colour, shape);
        image.raycastTarget = false;
        if (shape == ImageShape.RoundedRectangle) image.cornerRadius = size.X * 0.3f;
        return image;
    }

    /// <summary>The overlay the indicators live on: one canvas unit is one pixel, under the HUD.</summary>
    public static Canvas BuildSirenCanvas() => UIBuilder.CreateCanvas(PoliceCar.SirenCanvasName, sortingOrder: -1, CanvasScaleMode.ConstantPixelSize);
}
