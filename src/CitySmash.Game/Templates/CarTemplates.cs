/*
 * Turns each entry of the car table into a complete game object: mesh, driving behaviour, physics
 * body and two child triggers. Register only stores factories under the resource paths, so it has
 * to run before All, which loads through those same paths. Build then does the work for one car,
 * taking the drawn shape from Mesh and the sensors from AddTrigger and AddFloorTrigger. Mesh feeds
 * one MeshBuilder whose emission and rotation stay in force until they are set again, so the order
 * of its drawing steps matters.
 */
using System.Numerics;
using CitySmash.Game.Pursuit;
using CitySmash.Game.Stage;
using CitySmash.Game.Tuning;
using CitySmash.Platform;
using static CitySmash.Game.Templates.MeshKit;

namespace CitySmash.Game.Templates;

/// <summary>
/// The garage cars of <see cref="CarTuning.cars"/>: each its own low-poly shape, nose along +x and
/// left side along +z, with a body collider, an impact trigger in front and a ground-contact trigger
/// under the wheels.
/// </summary>
public static class CarTemplates
{
    public static string Path(int n) => "Cars/" + n;

    public static void Register()
    {
        for (int n = 0; n < CarTuning.cars.Length; n++)
        {
            // The factory runs later, so it needs its own copy of the number. Capturing n itself
            // would give each factory the loop's final value, cars.Length, which is past the end
            // of the table.
            int index = n;
            Resources.Register(Path(n), () => Build(index));
        }
    }

    /// <summary>Every garage car's template, by car number.</summary>
    public static GameObject[] All() =>
        Enumerable.Range(0, CarTuning.cars.Length).Select(n => Resources.Load(Path(n))!).ToArray();

    /// <summary>
    /// Created on first use and then shared through sharedMaterial, so a change made to it shows on
    /// the other cars using it as well.
    /// </summary>
    private static readonly Lazy<Material> carMaterial = new(() =>
    {
        var m = new Material("car", Color.white);
        m.SetColor(Material.EmissionProperty, Color.white);
        return m;
    });

    /// <summary>
    /// Makes a new object on each call and needs n inside the car table. All goes through the
    /// resource registry instead of calling this directly.
    /// </summary>
    public static GameObject Build(int n)
    {
        var spec = CarTuning.cars[n];
        var root = new GameObject("Car" + n) { tag = Tags.Player };
        root.transform.position = CarTuning.startPosition;
        root.transform.rotation = Rotations.Euler(0f, CarTuning.startYaw, 0f);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh(spec);
        renderer.sharedMaterial = carMaterial.Value;

        // The rocket and the fire engine get their own behaviours; other kinds drive with the base
        // one. All three are handled as CarParentScript, so the tuning below applies to whichever
        // was added.
        CarParentScript car = spec.kind switch
        {
            CarKind.Rocket => root.AddComponent<DebugCar>(),
            CarKind.FireEngine => root.AddComponent<FireFighter>(),
            _ => root.AddComponent<CarParentScript>(),
        };
        SetMotion(car, spec.motion);
        car.endDirectionMaxSpeed = spec.endDirectionMaxSpeed;
        car.destroyProgressGoal = spec.destroyProgressGoal;

        var body = root.AddComponent<Rigidbody>();
        body.mass = CarTuning.bodyMass;
        body.angularDrag = CarTuning.bodyAngularDrag;
        body.useGravity = true;
        var box = root.AddComponent<BoxCollider>();
        // The collider is the same for all cars, whatever their drawn shape: x from -0.9 to 0.9, y
        // from 0.025 to 0.775, z from -0.5 to 0.5.
        box.center = new Vector3(0f, 0.4f, 0f);
        box.size = new Vector3(1.8f, 0.75f, 1.0f);

        // Reaches x = 1.25, 0.35 ahead of the body collider's nose, and 0.15 past each side, so a
        // building is noticed before the solid body meets it head on.
        AddTrigger<CarBuildingColisionScript>(root, "ImpactTrigger", new Vector3(0.25f, 0.5f, 0f), new Vector3(2.0f, 1.0f, 1.3f));
        AddFloorTrigger(root);
        // The halos mirror each other across the car's centre line, with fireLight0 on the +z
        // side. Mesh paints the light bar in the same order, so swap the colours in both places or
        // in neither.
        if (car is FireFighter fire)
            fire.halos = PoliceTemplates.AddHalos(root, new Vector3(0.55f, 1.1f, PursuitTuning.haloSpread), new Vector3(0.55f, 1.1f, -PursuitTuning.haloSpread), PursuitTuning.fireLight0, PursuitTuning.fireLight1);
        return root;
    }

    /// <summary>Gives a car's behaviour the motion values of its table entry.</summary>
    public static void SetMotion(CarParentScript car, CarMotion motion)
    {
        // Only the motion values are copied here. The top speed at the end direction and the
        // destroy goal come from the spec itself and are set by Build, so a caller of this method
        // alone leaves them as they were.
        car.accel = motion.accel;
        car.handling = motion.handling;
        car.driftValueMax = motion.driftValueMax;
        car.driftValueMin = motion.driftValueMin;
        car.startSpeed = motion.startSpeed;
        car.startDirectionSpeed = motion.startDirectionSpeed;
        car.startDirectionDriftValue = motion.startDirectionDriftValue;
    }

    /// <summary>A child trigger volume of a car, with the behaviour that answers its contacts.</summary>
    public static T AddTrigger<T>(GameObject root, string name, Vector3 centre, Vector3 size) where T : Behaviour, new()
    {
        // Each trigger is an object of its own, so its behaviour sits beside just one collider and
        // the impact and floor contacts stay apart.
        var child = new GameObject(name);
        child.transform.SetParent(root.transform, false);
        var box = child.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = centre;
        box.size = size;
        return child.AddComponent<T>();
    }

    /// <summary>
    /// The ground-contact trigger every car carries. It reaches well below the wheels, so a bump
    /// over rubble does not count as leaving the island.
    /// </summary>
    public static CarFloorColision AddFloorTrigger(GameObject root) =>
        AddTrigger<CarFloorColision>(root, "FloorTrigger", new Vector3(0f, -0.4f, 0f), new Vector3(1.0f, 1.0f, 0.6f));

    private static Mesh Mesh(CarSpec spec)
    {
        var mb = new MeshBuilder();
        var paint = spec.paint;
        var trim = spec.trim;
        var glass = Hex("1E2A3A");
        var tyre = Hex("1A1A1A");
        // Taken apart by position, so these names must keep the order in which the shape lists its
        // values.
        var (len, width, bodyH, ride, wheelR, cabLen, cabH, cabX) = spec.shape;
        // Lets the body overlap the wheels: with a ride of 0.1 and a wheel radius of 0.2 the
        // underside is at 0.22, while the tyres reach up to 0.4.
        var baseY = ride + wheelR * 0.6f;
        Block(mb, 0f, baseY, 0f, len, bodyH, width, paint);
        // Cabin and its glass.
        var cabCentre = new Vector3(cabX, baseY + bodyH + cabH * 0.5f, 0f);
        var cabSize = new Vector3(cabLen, cabH, width * 0.82f);
        // AddBox takes the box's centre, where Block takes the height of its underside; that is
        // why cabCentre adds half the cabin height.
        mb.AddBox(cabCentre, cabSize, paint, Shade(paint, 0.85f));
        Panel(mb, cabCentre, cabSize, BoxFace.PosX, 0f, 0f, width * 0.7f, cabH * 0.7f, glass);
        Panel(mb, cabCentre, cabSize, BoxFace.NegX, 0f, 0f, width * 0.7f, cabH * 0.7f, glass);
        Panel(mb, cabCentre, cabSize, BoxFace.PosZ, 0f, 0f, cabLen * 0.8f, cabH * 0.65f, glass);
        Panel(mb, cabCentre, cabSize, BoxFace.NegZ, 0f, 0f, cabLen * 0.8f, cabH * 0.65f, glass);
        // Stripe, bumpers and lights.
        var bodyCentre = new Vector3(0f, baseY + bodyH * 0.5f, 0f);
        var bodySize = new Vector3(len, bodyH, width);
        // Panels are placed on the faces of a box given by centre and size, so bodyCentre and
        // bodySize must describe the same box as the body Block above.
        Panel(mb, bodyCentre, bodySize, BoxFace.PosZ, 0f, 0.02f, len * 0.9f, bodyH * 0.25f, trim);
        Panel(mb, bodyCentre, bodySize, BoxFace.NegZ, 0f, 0.02f, len * 0.9f, bodyH * 0.25f, trim);
        // The bumper is 0.08 long and centred 0.03 beyond the body, so 0.01 is sunk in and 0.07
        // stands out, leaving no gap.
        Block(mb, len * 0.5f + 0.03f, baseY - 0.02f, 0f, 0.08f, 0.14f, width * 0.95f, trim);
        Block(mb, -len * 0.5f - 0.03f, baseY - 0.02f, 0f, 0.08f, 0.14f, width * 0.95f, trim);
        // Shapes added from here on glow, until emission goes back to 0 after the four lamps.
        mb.emission = 1f;
        Panel(mb, bodyCentre, bodySize, BoxFace.PosX, width * 0.32f, 0.05f, 0.16f, 0.09f, Hex("FFF6C8"));
        Panel(mb, bodyCentre, bodySize, BoxFace.PosX, -width * 0.32f, 0.05f, 0.16f, 0.09f, Hex("FFF6C8"));
        Panel(mb, bodyCentre, bodySize, BoxFace.NegX, width * 0.32f, 0.05f, 0.16f, 0.08f, Hex("FF2E2E"));
        Panel(mb, bodyCentre, bodySize, BoxFace.NegX, -width * 0.32f, 0.05f, 0.16f, 0.08f, Hex("FF2E2E"));
        mb.emission = 0f;
        // Extras that give each car its character.
        switch (spec.kind)
        {
            // Extras stack on known heights: baseY + bodyH is the body's top, and adding cabH
            // gives the roof. A kind without a case keeps the plain car.
            case CarKind.RoofRack: Block(mb, -0.55f, baseY + bodyH + cabH, 0f, 0.5f, 0.05f, width * 0.7f, trim); break;
            case CarKind.BonnetScoop: Block(mb, 0.45f, baseY + bodyH, 0f, 0.35f, 0.08f, 0.3f, Hex("9A9A9A")); break;
            case CarKind.Taxi:
                mb.emission = 1f;
                Block(mb, cabX, baseY + bodyH + cabH, 0f, 0.3f, 0.1f, 0.18f, Hex("FFF176")); // taxi sign
                mb.emission = 0f;
                break;
            case CarKind.FireEngine: // a ladder along the back, a hose reel, and a light bar on the cab
                foreach (var side in new[] { 0.3f, -0.3f })
                    Block(mb, -0.4f, baseY + bodyH + 0.06f, side, 1.2f, 0.05f, 0.05f, Hex("D9D9D9"));
                // Seven rungs run from x = -0.95 to 0.16, just inside the rails, which span -1.0
                // to 0.2. Each is 0.6 wide and so joins the rails at z = 0.3 and -0.3.
                for (int r = 0; r < 7; r++)
                    Block(mb, -0.95f + r * 0.185f, baseY + bodyH + 0.06f, 0f, 0.04f, 0.04f, 0.6f, Hex("BFBFBF"));
                Block(mb, -0.3f, baseY + bodyH, 0f, 0.2f, 0.06f, 0.2f, Hex("555555"));
                mb.rotation = Rotations.Euler(90f, 0f, 0f);
                // The builder's rotation moves positions as well as turning shapes, so the wanted
                // centre is first turned back by the inverse and ends up where it was meant to be.
                mb.AddCylinder(Vector3.Transform(new Vector3(-0.75f, baseY + bodyH * 0.5f, width * 0.5f + 0.02f), Quaternion.Inverse(mb.rotation)), 0.14f, 0.06f, 10, Hex("F2C14E"));
                mb.rotation = Quaternion.Identity;
                Block(mb, cabX, baseY + bodyH + cabH, 0f, 0.2f, 0.05f, width * 0.7f, Hex("222222"));
                mb.emission = 1f;
                // Each light is 0.24 wide and centred 0.16 from the middle, which leaves a gap of
                // 0.08 between the two colours.
                Block(mb, cabX, baseY + bodyH + cabH + 0.05f, 0.16f, 0.16f, 0.07f, 0.24f, PursuitTuning.fireLight0);
                Block(mb, cabX, baseY + bodyH + cabH + 0.05f, -0.16f, 0.16f, 0.07f, 0.24f, PursuitTuning.fireLight1);
                mb.emission = 0f;
                break;
            case CarKind.Spoiler: Block(mb, -len * 0.5f + 0.1f, baseY + bodyH + 0.08f, 0f, 0.12f, 0.04f, width, trim); break;
            case CarKind.Rocket:
                Block(mb, -len * 0.5f + 0.12f, baseY + bodyH + 0.12f, 0f, 0.14f, 0.05f, width * 1.05f, trim);
                mb.emission = 1f;
                mb.rotation = Rotations.Euler(0f, 0f, 90f);
                // The flame is 0.25 long and centred 0.12 behind the tail, so its near end just
                // touches the body.
                mb.AddCone(Vector3.Transform(new Vector3(-len * 0.5f - 0.12f, baseY + 0.15f, 0f), Quaternion.Inverse(mb.rotation)), 0.1f, 0.25f, 6, Hex("FF9F1C"));
                mb.rotation = Quaternion.Identity;
                mb.emission = 0f;
                break;
        }
        // Wheels: cylinders turned onto the side axis.
        mb.rotation = Rotations.Euler(90f, 0f, 0f);
        var inv = Quaternion.Inverse(mb.rotation);
        foreach (var (wx, wz) in new[] { (len * 0.32f, width * 0.5f), (len * 0.32f, -width * 0.5f), (-len * 0.32f, width * 0.5f), (-len * 0.32f, -width * 0.5f) })
        {
            // Putting the axle at height wheelR makes the tyres touch y = 0, the car's own ground
            // level. The inverse cancels the builder's rotation for the position only, so the
            // wheel still turns onto its side.
            var centre = Vector3.Transform(new Vector3(wx, wheelR, wz), inv);
            mb.AddCylinder(centre, wheelR, 0.18f, 8, tyre);
            // The hub is 0.2 wide against the tyre's 0.18, so it shows by 0.01 on both sides
            // instead of being buried.
            mb.AddCylinder(centre, wheelR * 0.5f, 0.2f, 6, Hex("BFC5CC"));
        }
        mb.rotation = Quaternion.Identity;
        return mb.Build("Car " + spec.name);
    }
}
