using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Effects;
using Dunmorrow.Game.Content.Materials;
using Dunmorrow.Game.Content.Models.Weapons;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>
/// The game scene's mallet, electric fence, oil barrel and nuke shadows. The mallet manager and its swung
/// models, the fence and the barrel ride on the truck (the fence's parts under the tailgate, so they bob
/// with the bed and the bears on it). Components whose creation reads
/// their fields are added to objects that are switched on only once those fields are set.
/// </summary>
public static class SpecialWeapons
{
    /// <summary>The "hit" clip's length of each mallet, and where in it the head lands. The blow comes at
    /// half the clip in game time, and the clip plays at the game speed's pace (1.3), so the head lands
    /// at 0.5 / 1.3 of the clip's own time.</summary>
    public const float SmallSwing = 0.5f;
    public const float BigSwing = 0.6f;
    public const float StrikeAt = 0.34f;

    /// <summary>The arm's turn (degrees about Z) when the head lands on a boarded bear, from the mallet's
    /// resting tilt of −30°.</summary>
    public const float StrikeTurn = 7f;

    public const string FenceLoopPath = "Sounds/Game/SndGame_electric_fence_loop";
    public const string ThorHitPath = "Sounds/Game/SndGame_thor_hit1";

    public static void BuildForGameScene(Truck truck, GrenadeManager? grenades)
    {
        // The mallets ride with the truck: a swing put over a bear stays over it while the truck drives on.
        BuildMallet(truck.transform);
        BuildFence(truck);
        BuildOilBarrel(truck);
        if (grenades is not null) BuildNukeShadows(grenades);
    }

    // ---- the mallet ------------------------------------------------------------------------------

    public static MalletManagerFix BuildMallet(Transform? parent = null)
    {
        var templates = new GameObject("MalletTemplates", parent);
        templates.SetActive(false);
        var small = MalletTemplate(templates.transform, Mallet.MalletType.Default);
        var big = MalletTemplate(templates.transform, Mallet.MalletType.Big);

        var go = new GameObject("MalletManager", parent);
        go.SetActive(false);
        var manager = go.AddComponent<MalletManagerFix>();
        manager.smallMalletPrefab = small;
        manager.bigMalletPrefab = big;
        go.SetActive(true);
        return manager;
    }

    /// <summary>One mallet: the root swung into place, the "Swing" player whose "hit" clip turns the "Arm"
    /// (the model) down onto the bear, and the hit effect where the head lands.</summary>
    public static Mallet MalletTemplate(Transform parent, Mallet.MalletType type)
    {
        bool isBig = type == Mallet.MalletType.Big;
        var root = new GameObject(isBig ? "BigMallet" : "Mallet", parent);
        var swing = new GameObject("Swing", root.transform);
        var arm = new GameObject("Arm", swing.transform);
        var model = new GameObject("Model", arm.transform);
        // The bear's root stands its slot's width ahead of the figure across the road: the head is offset
        // back across by the manager's 0.42 so it comes down on the figure.
        model.transform.localPosition = new Vector3(0f, 0f, -0.42f);
        model.AddComponent<MeshFilter>().sharedMesh = isBig ? MalletModels.Big : MalletModels.Small;
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = WeaponModels.SharedMaterial;

        var anim = swing.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(SwingClip(isBig ? BigSwing : SmallSwing, isBig ? -78f : -62f), "hit");

        var mallet = root.AddComponent<Mallet>();
        mallet.myType = type;
        mallet.myRenderer = renderer;
        mallet.leaveActiveOnStart = false;
        if (isBig) mallet.sound_mallet_hit = [ThorHitPath];
        var strike = Vector3.Transform(new Vector3(-MalletModels.Reach, -0.55f, -0.42f), QuaternionExt.Euler(0f, 0f, StrikeTurn));
        mallet.hitParticlesHelper = isBig ? SpecialWeaponEffects.ThorStrike(root.transform, strike) : SpecialWeaponEffects.MalletBonk(root.transform, strike);
        return mallet;
    }

    /// <summary>Wind up to <paramref name="windUp"/> degrees, slam down past level onto the bear, a little
    /// bounce, then back up; the last fifth is never seen (the mallet hides at 1.1 clip lengths of game time).</summary>
    private static AnimationClip SwingClip(float length, float windUp)
    {
        var clip = new AnimationClip("hit") { wrapMode = WrapMode.Once };
        clip.SetCurve("Arm", TransformProperty.LocalEulerZ, new AnimationCurve(
            new Keyframe(0f, 0f),
            new Keyframe(length * 0.17f, windUp),
            new Keyframe(length * StrikeAt, StrikeTurn),
            new Keyframe(length * 0.45f, StrikeTurn - 5f),
            new Keyframe(length * 0.56f, StrikeTurn - 1f),
            new Keyframe(length * 0.8f, -18f),
            new Keyframe(length, 0f)));
        return clip;
    }

    // ---- the electric fence --------------------------------------------------------------------------

    public static ElectricFence BuildFence(Truck truck)
    {
        var gate = truck.tailGate ?? truck.transform;
        var go = new GameObject("ElectricFence");
        go.SetActive(false);
        PlaceInTruckFrame(go.transform, truck, gate);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(-0.7f, 1.6f, 0f);
        trigger.size = new Vector3(6.6f, 3.4f, 4.2f);
        var loop = go.AddComponent<AudioSource>();
        loop.clip = Resources.Load<AudioClip>(FenceLoopPath);
        loop.loop = true;
        loop.volume = 0.5f;
        loop.playOnAwake = false;

        var model = new GameObject("FenceModel", go.transform);
        Renderer(model.transform, "Posts", FenceModels.Posts, WorldMaterials.Props);
        Renderer(model.transform, "Wires", FenceModels.Wires, WorldMaterials.Glow);
        var posts = FenceModels.PostPlaces();
        for (int i = 0; i + 1 < posts.Length; i++)
        {
            // Each span carries an arc on one of its wires, the wire changing from span to span.
            float y = FenceModels.WireHeights[i % FenceModels.WireHeights.Length];
            var arc = SpecialWeaponEffects.AddBolt(model.transform, "Arc" + i, posts[i] + new Vector3(0f, y, 0f), posts[i + 1] + new Vector3(0f, y, 0f), 0.5f);
            arc.side = Vector3.UnitY;
            arc.jag = 0.09f;
            arc.flicker = 0.06f;
        }
        // A blue glow on the road under the truck, and a blue light that catches the truck and the bears.
        var ground = new GameObject("GroundGlow", model.transform);
        ground.transform.localPosition = new Vector3(0f, 0.06f, 0f);
        ground.transform.localScale = new Vector3(8.5f, 1f, 4.6f);
        Renderer(ground.transform, "Glow", MeshBuilders.Plane(1f, 1f, color: Color.white, name: "Fence glow"), HaloMaterial());
        var lamp = new GameObject("FenceLight", model.transform);
        lamp.transform.localPosition = new Vector3(-0.6f, 3.2f, 0f);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(0.45f, 0.75f, 1f);
        light.intensity = 1.6f;
        light.range = 7f;
        var sparks = SpecialWeaponEffects.FenceSparks(go.transform, new Vector3((FenceModels.Back + FenceModels.Front) / 2f, 1.5f, 0f),
            new Vector3(FenceModels.Front - FenceModels.Back, 1.6f, FenceModels.Side * 2f));

        var fence = go.AddComponent<ElectricFence>();
        fence.elecFenceModel = model;
        fence.electricParticles = sparks;
        fence.electricLoopSource = loop;
        fence.leftRenderers = Skeleton(gate, "ZapSkeletonLeft", -0.75f, 1f);
        fence.rightRenderers = Skeleton(gate, "ZapSkeletonRight", 0.75f, 1f);
        fence.centerRenderers = Skeleton(gate, "ZapSkeletonCenter", 0f, 1f);
        fence.leftTinyRenderers = Skeleton(gate, "ZapSkeletonLeftTiny", -0.75f, 0.6f);
        fence.rightTinyRenderers = Skeleton(gate, "ZapSkeletonRightTiny", 0.75f, 0.6f);
        fence.centerTinyRenderers = Skeleton(gate, "ZapSkeletonCenterTiny", 0f, 0.6f);
        go.SetActive(true);
        return fence;
    }

    /// <summary>A lightning skeleton where a bear of the slot <paramref name="slotZ"/> stands on the tailgate
    /// (as a boarded figure is seated), with its blue halo and two arcs crackling over it.</summary>
    private static List<Renderer> Skeleton(Transform gate, string name, float slotZ, float scale)
    {
        var go = new GameObject(name, gate);
        var stand = Models.Bears.BearFigure.TruckStand;
        go.transform.localPosition = new Vector3(-slotZ, stand.Y, stand.Z);
        go.transform.localScale = new Vector3(scale);
        var set = new List<Renderer> { Renderer(go.transform, "Bones", FenceModels.Skeleton, WorldMaterials.Glow) };
        var halo = new GameObject("Halo", go.transform);
        halo.transform.localPosition = new Vector3(0f, 1.05f, -0.15f);
        halo.transform.localRotation = QuaternionExt.Euler(90f, 0f, 0f);
        halo.transform.localScale = new Vector3(2.1f, 1f, 2.4f);
        var haloRenderer = Renderer(halo.transform, "Glow", MeshBuilders.Plane(1f, 1f, color: Color.white, name: "Halo"), HaloMaterial());
        set.Add(haloRenderer);
        var a = SpecialWeaponEffects.AddBolt(go.transform, "ArcA", new Vector3(-0.7f, 1.9f, 0.1f), new Vector3(0.2f, 0.1f, 0.1f), 0.12f);
        var b = SpecialWeaponEffects.AddBolt(go.transform, "ArcB", new Vector3(0.75f, 1.7f, 0.1f), new Vector3(-0.25f, 0.3f, 0.1f), 0.1f);
        foreach (var arc in new[] { a, b })
        {
            arc.side = Vector3.UnitX;
            arc.jag = 0.12f;
            set.Add(arc.GetComponent<MeshRenderer>()!);
        }
        foreach (var r in set) r.enabled = false;
        return set;
    }

    private static Material? haloMaterial;

    private static Material HaloMaterial() => haloMaterial ??= new Material("Additive", "Zap halo")
    {
        mainTexture = ProceduralTextures.SoftCircle(64, new Color(0.45f, 0.7f, 1f, 0.8f), 0.1f, "ZapHalo"),
    };

    // ---- the oil barrel --------------------------------------------------------------------------

    public const int Puddles = 7;

    /// <summary>The barrel's holder sits at the back of the truck's bed.</summary>
    public const float BarrelHolderX = -2.45f;

    public static OilBarrel BuildOilBarrel(Truck truck)
    {
        var go = new GameObject("OilBarrel");
        go.SetActive(false);
        go.transform.SetParent(truck.transform, false);
        // The holder's +Z runs along the road the way the truck drives: the slick waits over the stretch
        // the truck is about to pour its puddles on.
        go.transform.localPosition = new Vector3(BarrelHolderX, 0f, 0f);
        go.transform.localRotation = QuaternionExt.Euler(0f, 90f, 0f);

        var barrel = new GameObject("Barrel", go.transform);
        barrel.transform.localPosition = new Vector3(0f, 1.95f, 0.7f);
        var model = new GameObject("Model", barrel.transform);
        model.transform.localRotation = QuaternionExt.Euler(-115f, 0f, 0f);
        model.transform.localScale = new Vector3(1.35f);
        var barrelRenderer = Renderer(model.transform, "Drum", WeaponModels.Get(GrenadeManager.GrenadeType.OilBarrel)!.Body, WeaponModels.SharedMaterial);
        var tween = barrel.AddComponent<TweenPosition>();
        tween.from = barrel.transform.localPosition;
        tween.to = new Vector3(0f, 1.15f, -1.2f);
        tween.duration = 0.7f;
        tween.ease = Ease.OutBack;
        tween.ignoreTimeScale = false;
        tween.enabled = false;

        for (int i = 0; i < Puddles; i++) SpecialWeaponEffects.OilPuddle(go.transform, "Puddle" + i, 0.33f, 3.4f, 6f);

        var slick = new GameObject("OilSlick", go.transform) { tag = "Untagged" };
        slick.transform.localPosition = OilBarrel.ParkedSlick;
        var box = slick.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(10f, 3f, 52f);
        box.center = new Vector3(0f, 1f, 0f);
        slick.AddComponent<OilSlick>();

        var oil = go.AddComponent<OilBarrel>();
        oil.barrelObject = barrel;
        oil.barrelTween = tween;
        oil.barrelRenderer = barrelRenderer;
        oil.slickCollider = box;
        go.SetActive(true);
        return oil;
    }

    // ---- the nuke's shadow -------------------------------------------------------------------------

    /// <summary>A shadow on the road under every pooled nuke while it falls.</summary>
    public static void BuildNukeShadows(GrenadeManager grenades)
    {
        foreach (var weapon in grenades.GetComponentsInChildren<Grenade>(true))
            if (weapon.weaponType is GrenadeManager.GrenadeType.Nuke or GrenadeManager.GrenadeType.BossNuke)
                WeaponsContent.BuildNukeShadow(null, weapon.gameObject);
    }

    // ---- helpers -----------------------------------------------------------------------------------

    /// <summary>Puts <paramref name="t"/> under <paramref name="gate"/> with the truck's own axes and origin,
    /// so its parts are laid out in the truck's frame.</summary>
    private static void PlaceInTruckFrame(Transform t, Truck truck, Transform gate)
    {
        t.SetParent(truck.transform, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.SetParent(gate, true);
    }

    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = false;
        return r;
    }
}
