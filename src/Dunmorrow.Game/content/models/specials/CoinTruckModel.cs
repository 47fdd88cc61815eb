using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;
using static Dunmorrow.Game.Content.Models.ModelKit;

namespace Dunmorrow.Game.Content.Models.Specials;

/// <summary>
/// The armoured coin truck, built facing +z with its wheels on y = 0: a squat cab with a barred
/// windscreen (its driver shows through), a tall riveted vault with a gold band and a big coin on each
/// side, a ram bar and six fat wheels; a guard clings to the side rail and another stands on the roof
/// with a shotgun. One paint job per world: the forest's steel blue and the desert's sand with blue.
/// Every panel is a loose piece of the breakable vehicle, so the wreck flies apart whole; the mirrors,
/// the light bar, the spare wheel and both outer guards are the parts that break off first.
/// </summary>
internal static class CoinTruckModel
{
    public const float Length = 4.9f;
    public const float Width = 2.1f;
    public const float Height = 2.4f;
    public const float WheelRadius = 0.42f;

    /// <summary>Where the crew stand, sit and cling, in the truck's frame.</summary>
    public static readonly Vector3 DriverSeat = new(-0.35f, 0.78f, 1.55f);
    public static readonly Vector3 SideRail = new(1.22f, 0.5f, 0.1f);
    public static readonly Vector3 RoofSpot = new(0.35f, 2.36f, -1.75f);

    private sealed record Paint(Color Body, Color Trim, Color Band, Color Emblem, Color EmblemInk);

    private static readonly Paint Forest = new(Rgb(78, 118, 158), Rgb(38, 46, 58), Rgb(240, 186, 40), Rgb(252, 208, 56), Rgb(176, 112, 20));
    private static readonly Paint Desert = new(Rgb(214, 176, 108), Rgb(110, 76, 40), Rgb(40, 86, 190), Rgb(40, 120, 200), Rgb(250, 200, 40));

    private static readonly Color Steel = Rgb(176, 182, 192);
    private static readonly Color Dark = Rgb(30, 30, 34);
    private static readonly Color Tyre = Rgb(24, 24, 26);
    private static readonly Color Hub = Rgb(200, 196, 180);
    private static readonly Color Amber = Rgb(255, 170, 30);

    /// <summary>One loose piece of the vehicle: a mesh on its own object with a box and a body, so the
    /// breakable model records it and can throw it.</summary>
    public static GameObject Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 boxCentre, Vector3 boxSize, float mass = 2.5f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        var box = go.AddComponent<BoxCollider>();
        box.center = boxCentre;
        box.size = boxSize;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = true;
        return go;
    }

    /// <summary>The pieces of one world's paint job under <paramref name="variant"/>.</summary>
    public static void BuildVariant(Transform variant, string world, Material paint, Material lights)
    {
        var p = world == "egypt" ? Desert : Forest;
        var chassis = new ModelKit()
            .Box(new Vector3(1.9f, 0.34f, Length - 0.2f), Dark, new Vector3(0f, 0.5f, 0f))
            .RoundedBox(new Vector3(Width, 0.26f, Length), 0.06f, p.Trim, new Vector3(0f, 0.76f, 0f));
        for (int s = -1; s <= 1; s += 2) chassis.Box(new Vector3(0.08f, 0.08f, 1.2f), Steel, new Vector3(s * 1.09f, 0.62f, 0.2f));
        Piece(variant, "Chassis", chassis.Bake("Coin truck chassis " + world), paint, Vector3.Zero, new Vector3(0f, 0.6f, 0f), new Vector3(Width, 0.5f, Length), 6f);

        // The vault: tall, riveted, a band round its middle and a coin (or a scarab) on each side.
        var vault = new ModelKit().RoundedBox(new Vector3(Width, 1.46f, 3.2f), 0.08f, p.Body, new Vector3(0f, 1.62f, -0.85f));
        vault.Box(new Vector3(Width + 0.02f, 0.22f, 3.22f), p.Band, new Vector3(0f, 1.55f, -0.85f));
        // The roof, which the camera sees: a band across, a big coin and a hatch.
        vault.Box(new Vector3(Width - 0.2f, 0.06f, 3.0f), p.Trim, new Vector3(0f, 2.36f, -0.85f));
        vault.Box(new Vector3(Width - 0.1f, 0.08f, 0.3f), p.Band, new Vector3(0f, 2.38f, 0.45f));
        vault.Box(new Vector3(Width - 0.1f, 0.08f, 0.3f), p.Band, new Vector3(0f, 2.38f, -2.15f));
        vault.Cylinder(0.55f, 0.06f, p.Emblem, new Vector3(0f, 2.41f, -0.85f), default, 24);
        vault.Cylinder(0.4f, 0.08f, p.EmblemInk, new Vector3(0f, 2.42f, -0.85f), default, 24);
        vault.Box(new Vector3(0.1f, 0.1f, 0.46f), p.Emblem, new Vector3(0f, 2.45f, -0.85f));
        // Its face over the cab: a gold plate with a coin, seen over the cab roof.
        vault.Box(new Vector3(Width - 0.3f, 0.5f, 0.04f), p.Band, new Vector3(0f, 2.0f, 0.77f));
        vault.Cylinder(0.2f, 0.06f, p.EmblemInk, new Vector3(0f, 2.0f, 0.8f), new Vector3(90f, 0f, 0f), 18);
        for (int s = -1; s <= 1; s += 2)
        {
            vault.Cylinder(0.42f, 0.05f, p.Emblem, new Vector3(s * (Width / 2f + 0.02f), 1.7f, -0.9f), new Vector3(0f, 0f, 90f), 20);
            vault.Cylinder(0.3f, 0.07f, p.EmblemInk, new Vector3(s * (Width / 2f + 0.03f), 1.7f, -0.9f), new Vector3(0f, 0f, 90f), 20);
            vault.Box(new Vector3(0.08f, 0.36f, 0.07f), p.Emblem, new Vector3(s * (Width / 2f + 0.06f), 1.7f, -0.9f));
            for (int i = 0; i < 7; i++)
            {
                vault.Sphere(0.035f, Steel, new Vector3(s * (Width / 2f + 0.01f), 2.22f, -2.3f + i * 0.48f), null, 6, 4);
                vault.Sphere(0.035f, Steel, new Vector3(s * (Width / 2f + 0.01f), 1.05f, -2.3f + i * 0.48f), null, 6, 4);
            }
        }
        // Rear doors: a seam, two handles and a slit.
        vault.Box(new Vector3(0.03f, 1.3f, 0.03f), p.Trim, new Vector3(0f, 1.62f, -2.46f));
        for (int s = -1; s <= 1; s += 2) vault.Box(new Vector3(0.24f, 0.06f, 0.06f), Steel, new Vector3(s * 0.2f, 1.6f, -2.48f));
        vault.Box(new Vector3(1.2f, 0.08f, 0.03f), Dark, new Vector3(0f, 2.05f, -2.46f));
        Piece(variant, "Vault", vault.Bake("Coin truck vault " + world), paint, Vector3.Zero, new Vector3(0f, 1.62f, -0.85f), new Vector3(Width, 1.46f, 3.2f), 8f);

        // The cab: a roof, pillars and a barred windscreen with no glass, so the driver shows.
        var cab = new ModelKit().RoundedBox(new Vector3(Width - 0.06f, 0.5f, 1.5f), 0.08f, p.Body, new Vector3(0f, 1.15f, 1.55f));
        cab.RoundedBox(new Vector3(Width - 0.06f, 0.14f, 1.3f), 0.05f, p.Body, new Vector3(0f, 2.02f, 1.45f));
        for (int s = -1; s <= 1; s += 2)
        {
            cab.Box(new Vector3(0.12f, 0.62f, 0.12f), p.Body, new Vector3(s * 0.96f, 1.68f, 2.2f), new Vector3(-12f, 0f, 0f));
            cab.Box(new Vector3(0.1f, 0.62f, 0.1f), p.Body, new Vector3(s * 0.96f, 1.68f, 0.85f));
            cab.Box(new Vector3(0.04f, 0.44f, 1.1f), Rgb(30, 44, 60), new Vector3(s * 1.0f, 1.66f, 1.5f));
        }
        for (int i = -2; i <= 2; i++) cab.Box(new Vector3(0.05f, 0.58f, 0.05f), Steel, new Vector3(i * 0.36f, 1.68f, 2.24f), new Vector3(-12f, 0f, 0f));
        cab.Box(new Vector3(Width - 0.2f, 0.06f, 0.06f), Steel, new Vector3(0f, 1.42f, 2.28f));
        Piece(variant, "Cab", cab.Bake("Coin truck cab " + world), paint, Vector3.Zero, new Vector3(0f, 1.4f, 1.55f), new Vector3(Width, 1.2f, 1.5f), 5f);

        // The nose: a grille, the band carried on, and a heavy ram bar.
        var nose = new ModelKit().RoundedBox(new Vector3(Width - 0.1f, 0.5f, 0.3f), 0.05f, p.Trim, new Vector3(0f, 1.05f, 2.38f));
        for (int i = -3; i <= 3; i++) nose.Box(new Vector3(0.06f, 0.36f, 0.04f), Steel, new Vector3(i * 0.22f, 1.05f, 2.54f));
        nose.Box(new Vector3(Width + 0.2f, 0.18f, 0.22f), Steel, new Vector3(0f, 0.62f, 2.6f));
        for (int s = -1; s <= 1; s += 2) nose.Box(new Vector3(0.12f, 0.5f, 0.16f), Steel, new Vector3(s * 0.7f, 0.82f, 2.62f));
        var noseGo = Piece(variant, "Ram", nose.Bake("Coin truck nose " + world), paint, Vector3.Zero, new Vector3(0f, 0.85f, 2.5f), new Vector3(Width, 0.6f, 0.4f), 3f);
        var beams = new ModelKit();
        for (int s = -1; s <= 1; s += 2)
        {
            beams.Box(new Vector3(0.32f, 0.2f, 0.06f), Rgb(255, 246, 200), new Vector3(s * 0.72f, 1.12f, 2.56f));
            beams.Box(new Vector3(0.12f, 0.16f, 0.04f), Rgb(255, 40, 30), new Vector3(s * 0.85f, 1.4f, -2.48f));
        }
        var lamp = new GameObject("Lamps");
        lamp.transform.SetParent(noseGo.transform, false);
        lamp.AddComponent<MeshFilter>().sharedMesh = beams.Bake("Coin truck lamps " + world);
        lamp.AddComponent<MeshRenderer>().sharedMaterial = lights;

        // Side doors of the cab, proud of the body.
        for (int s = -1; s <= 1; s += 2)
        {
            var door = new ModelKit().Box(new Vector3(0.06f, 0.62f, 0.9f), p.Body, Vector3.Zero);
            door.Box(new Vector3(0.07f, 0.08f, 0.2f), Steel, new Vector3(0f, 0.12f, -0.2f));
            door.Box(new Vector3(0.07f, 0.05f, 0.92f), p.Band, new Vector3(0f, -0.1f, 0f));
            Piece(variant, s < 0 ? "DoorL" : "DoorR", door.Bake("Coin truck door " + world), paint, new Vector3(s * 1.06f, 1.16f, 1.5f), Vector3.Zero, new Vector3(0.1f, 0.62f, 0.9f), 1.5f);
        }

        var wheelMesh = Wheel(world);
        float[] zs = [1.6f, -1.0f, -1.95f];
        for (int w = 0; w < zs.Length; w++)
            for (int s = -1; s <= 1; s += 2)
                Piece(variant, "Wheel" + w + (s < 0 ? "L" : "R"), wheelMesh, paint, new Vector3(s * 0.95f, WheelRadius, zs[w]), Vector3.Zero,
                    new Vector3(0.3f, WheelRadius * 2f, WheelRadius * 2f), 2f);
    }

    private static Mesh Wheel(string world) => new ModelKit()
        .Cylinder(WheelRadius, 0.32f, Tyre, Vector3.Zero, new Vector3(0f, 0f, 90f), 16)
        .Cylinder(WheelRadius * 0.55f, 0.34f, Hub, Vector3.Zero, new Vector3(0f, 0f, 90f), 12)
        .Box(new Vector3(0.36f, 0.08f, WheelRadius * 0.7f), Dark, Vector3.Zero)
        .Bake("Coin truck wheel " + world);

    /// <summary>The parts both paint jobs share and that break off first: mirrors, the light bar and the
    /// spare wheel. Their holder is named for both worlds, so the wreck counts them in either variant.</summary>
    public static List<Transform> BuildShared(Transform holder, Material paint, Material lights)
    {
        var parts = new List<Transform>();
        for (int s = -1; s <= 1; s += 2)
        {
            var mirror = new ModelKit().Box(new Vector3(0.32f, 0.05f, 0.05f), Dark, new Vector3(s * 0.16f, 0f, 0f))
                .Box(new Vector3(0.06f, 0.28f, 0.16f), Steel, new Vector3(s * 0.32f, 0.06f, 0f));
            parts.Add(Piece(holder, s < 0 ? "MirrorL" : "MirrorR", mirror.Bake("Coin truck mirror"), paint, new Vector3(s * 1.05f, 1.62f, 2.1f), Vector3.Zero, new Vector3(0.4f, 0.3f, 0.2f), 0.5f).transform);
        }
        var bar = new ModelKit().Box(new Vector3(1.3f, 0.1f, 0.22f), Dark, Vector3.Zero);
        var barGo = Piece(holder, "LightBar", bar.Bake("Coin truck light bar"), paint, new Vector3(0f, 2.14f, 1.7f), Vector3.Zero, new Vector3(1.3f, 0.2f, 0.25f), 1f);
        var bulbs = new ModelKit();
        for (int i = 0; i < 5; i++) bulbs.Box(new Vector3(0.18f, 0.12f, 0.18f), i % 2 == 0 ? Amber : Rgb(255, 60, 40), new Vector3(-0.5f + i * 0.25f, 0.08f, 0f));
        var bulbGo = new GameObject("Bulbs");
        bulbGo.transform.SetParent(barGo.transform, false);
        bulbGo.AddComponent<MeshFilter>().sharedMesh = bulbs.Bake("Coin truck bulbs");
        bulbGo.AddComponent<MeshRenderer>().sharedMaterial = lights;
        parts.Add(barGo.transform);
        var spare = new ModelKit().Cylinder(WheelRadius * 0.9f, 0.28f, Tyre, Vector3.Zero, new Vector3(90f, 0f, 0f), 16)
            .Cylinder(WheelRadius * 0.5f, 0.3f, Hub, Vector3.Zero, new Vector3(90f, 0f, 0f), 12);
        parts.Add(Piece(holder, "SpareWheel", spare.Bake("Coin truck spare wheel"), paint, new Vector3(0f, 1.2f, -2.62f), Vector3.Zero, new Vector3(0.8f, 0.8f, 0.3f), 2f).transform);
        return parts;
    }

    /// <summary>One guard of the crew: a bear figure in the guard's uniform with its clips; a loose piece
    /// like the panels (its name marks it as a rider). The roof guard carries a shotgun.</summary>
    public static (Transform root, Animation anim) BuildGuard(Transform parent, string name, Material look, Vector3 at, float yaw, AnimationClip[] clips, bool shotgun)
    {
        var bones = FigureRig.Build(parent, name, look, spine: false);
        var root = bones.Root;
        root.localPosition = at;
        root.localRotation = QuaternionExt.Euler(0f, yaw, 0f);
        var box = root.gameObject.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.75f, 0f);
        box.size = new Vector3(0.7f, 1.5f, 0.6f);
        var rb = root.gameObject.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.isKinematic = true;
        var anim = root.gameObject.AddComponent<Animation>();
        anim.playAutomatically = false;
        foreach (var clip in clips) anim.AddClip(clip, clip.name);
        var cap = new ModelKit().Cylinder(0.28f, 0.12f, Rgb(40, 52, 84), new Vector3(0f, 0.04f, 0f), default, 14)
            .Box(new Vector3(0.4f, 0.03f, 0.2f), Dark, new Vector3(0f, -0.01f, 0.22f))
            .Box(new Vector3(0.12f, 0.08f, 0.02f), Rgb(250, 204, 50), new Vector3(0f, 0.06f, 0.28f));
        var capGo = new GameObject("GuardCap");
        capGo.transform.SetParent(bones.HatLocator, false);
        capGo.transform.localRotation = QuaternionExt.Euler(0f, 0f, 270f);
        capGo.AddComponent<MeshFilter>().sharedMesh = cap.Bake("Guard cap");
        capGo.AddComponent<MeshRenderer>().sharedMaterial = BearLook.GearMaterial;
        if (shotgun)
        {
            var gun = new ModelKit().Box(new Vector3(0.05f, 0.05f, 0.7f), Dark, new Vector3(0f, 0f, 0.3f))
                .Box(new Vector3(0.07f, 0.08f, 0.28f), Rgb(120, 72, 36), new Vector3(0f, -0.02f, -0.1f));
            var gunGo = new GameObject("Shotgun");
            gunGo.transform.SetParent(bones.HandR, false);
            gunGo.transform.localRotation = QuaternionExt.Euler(90f, 0f, 0f);
            gunGo.AddComponent<MeshFilter>().sharedMesh = gun.Bake("Guard shotgun");
            gunGo.AddComponent<MeshRenderer>().sharedMaterial = BearLook.GearMaterial;
        }
        return (root, anim);
    }

    /// <summary>The armoured-truck model on its own (both paint jobs and a switcher), the template the
    /// armoured-truck manager keeps a copy of.</summary>
    public static GameObject Unified()
    {
        var root = new GameObject("ArmoredTruck_unified");
        var paint = new Material(Materials.WorldMaterials.TruckPaint);
        var variants = new List<EnemyBikeSwitcher.BikeVariant>();
        foreach (var world in BearTemplates.Worlds)
        {
            var v = new GameObject(world);
            v.transform.SetParent(root.transform, false);
            BuildVariant(v.transform, world, paint, Materials.WorldMaterials.TruckLights);
            variants.Add(new EnemyBikeSwitcher.BikeVariant { worldName = world, bikeObject = v });
        }
        var switcher = root.AddComponent<EnemyBikeSwitcher>();
        switcher.bikeVariants = variants.ToArray();
        return root;
    }
}
