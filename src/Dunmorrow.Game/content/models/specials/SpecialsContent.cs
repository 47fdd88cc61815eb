/*
 * Assembles the special enemies in code and wires their behaviours to the parts. Build makes the
 * coin truck, the mini-boss and the boss as children of the player's truck, then a separate
 * manager object. Each enemy starts from Root, which gives the tagged, kinematic object with its
 * outer box; models come from CoinTruckModel and GiantModel, and the giants share GiantRoot and
 * Dress. Register has to run before Build, because Build loads the truck template by the path
 * registered there. Roots sit RideHeight above the road, so heights measured from the road have
 * that amount subtracted.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using H = Dunmorrow.Game.Enemies.HatPool.HatType;

namespace Dunmorrow.Game.Content.Models.Specials;

/// <summary>
/// The special enemies of the game scene, each one object parked out of sight under the player's truck:
/// the armoured coin truck ("CoinTruck"), the mini-boss ("MiniBoss") and the boss ("Boss"), with their
/// sounds, hit colliders, effects and world dressing; the armoured-truck manager with its template; and
/// the layer a bear in the boss's hand is moved to, which collides with nothing.
/// </summary>
public static class SpecialsContent
{
    public const string UnifiedTruckPath = "SpecialPrefabs/ArmoredTruck_unified";
    /// <summary>
    /// Has to stay within 0 to 31, the range of layers that DefineLayers loops over.
    /// </summary>
    public const int BossHeldLayer = 11;

    /// <summary>The specials ride this high (their entry points' y); their models hang this far down to the road.</summary>
    public const float RideHeight = 0.7f;

    /// <summary>The armoured truck is a little bigger than the player's pickup.</summary>
    public const float CoinTruckScale = 1.15f;

    /// <summary>
    /// The giants' roots stay unscaled, so GiantRoot and Dress multiply each size and offset by
    /// these. A box 1.4 units tall becomes 5.88 for the mini-boss and 7.28 for the boss.
    /// </summary>
    public const float MiniBossScale = 4.2f;
    public const float BossScale = 5.2f;

    /// <summary>Where a parked special waits under the truck, out of sight below the road.</summary>
    public static readonly Vector3 ParkedAt = new(0f, -30f, 0f);

    public static void Register(ResourceRegistry resources)
    {
        // Registers the method that builds the template, under the same constant that Build loads
        // it by.
        resources.Register(UnifiedTruckPath, CoinTruckModel.Unified);
        GiantModel.Register(resources);
    }

    /// <summary>The layer the boss's held bear goes to; it collides with no other layer.</summary>
    public static void DefineLayers()
    {
        Layers.Define(BossHeldLayer, BossBear.HeldLayerName);
        // The loop also covers the held layer itself, so two objects on it ignore each other as
        // well.
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(BossHeldLayer, i, true);
    }

    /// <summary>Builds the three specials under the truck and the armoured-truck manager.</summary>
    public static void Build(Transform truck)
    {
        DefineLayers();
        BuildCoinTruck(truck);
        BuildMiniBoss(truck);
        BuildBoss(truck);
        var manager = new GameObject("RhinoManager").AddComponent<RhinoManager>();
        manager.unifiedTruckPrefab = Resources.Load<GameObject>(UnifiedTruckPath);
    }

    /// <summary>
    /// Makes the common base of a special. The box is given in the root's own space, whose origin
    /// is RideHeight above the road, so callers must lower its centre by that much. The audio
    /// source on the root is handed out for the caller to set up.
    /// </summary>
    private static GameObject Root(Transform truck, string name, Vector3 boxCentre, Vector3 boxSize, out AudioSource own)
    {
        var go = new GameObject(name) { tag = CoinGoblin.Tag };
        go.transform.SetParent(truck, false);
        go.transform.localPosition = ParkedAt;
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic, so that forces and gravity don't move it and it stays where its transform is
        // put, even parked 30 units down.
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.center = boxCentre;
        box.size = boxSize;
        own = go.AddComponent<AudioSource>();
        own.playOnAwake = false;
        return go;
    }

    /// <summary>
    /// Gives each sound a child object with its own source, so that sounds can overlap and keep
    /// separate volumes. No clip is set here.
    /// </summary>
    private static AudioSource Source(Transform parent, string name, float volume)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.volume = volume;
        return s;
    }

    /// <summary>
    /// Makes a tagged child whose RhinoCollider tells a hit on the driver from one on armour that
    /// deflects grenades. The collider is in the parent's space, so under a scaled parent its
    /// centre and size scale too.
    /// </summary>
    private static T HitCollider<T>(Transform parent, string name, Vector3 centre, Vector3 size, bool driver, bool deflect, bool trigger) where T : Collider, new()
    {
        var go = new GameObject(name) { tag = CoinGoblin.Tag };
        go.transform.SetParent(parent, false);
        var c = go.AddComponent<T>();
        // Only a box takes the centre and size; any other collider type keeps its own default
        // shape.
        if (c is BoxCollider box)
        {
            box.center = centre;
            box.size = size;
        }
        c.isTrigger = trigger;
        var hit = go.AddComponent<RhinoCollider>();
        hit.isDriver = driver;
        hit.shouldDeflectGrenade = deflect;
        return c;
    }

    private static Renderer Shadow(Transform parent, Vector3 size)
    {
        var t = new GameObject("Shadow").transform;
        t.SetParent(parent, false);
        // The root is RideHeight above the road, so -0.7 + 0.04 = -0.66 lays the shadow 0.04 above
        // the surface, clear of flickering against it.
        t.localPosition = new Vector3(0f, -RideHeight + 0.04f, 0f);
        t.localScale = size;
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = BearLook.ShadowMesh;
        var r = t.gameObject.AddComponent<MeshRenderer>();
        r.sharedMaterial = BearLook.ShadowMaterial;
        return r;
    }

    // ---- the coin truck -------------------------------------------------------------------------------

    private static void BuildCoinTruck(Transform truck)
    {
        float h = RideHeight;
        float k = CoinTruckScale;
        // The root is not scaled, so the box is multiplied by k here. Raising the centre by half
        // the height and lowering it by h puts the bottom of the box on the road.
        var go = Root(truck, "CoinTruck", new Vector3(0f, CoinTruckModel.Height * k / 2f - h, 0f),
            new Vector3(CoinTruckModel.Width * k, CoinTruckModel.Height * k, CoinTruckModel.Length * k), out var engine);
        engine.clip = Resources.Load<AudioClip>(Scenes.ChaseScene.EngineLoopPath);
        engine.loop = true;
        engine.volume = 0.18f;
        engine.pitch = 0.7f;

        var body = new GameObject("Body").transform;
        body.SetParent(go.transform, false);
        // Body carries both the drop to the road and the scale, so what hangs below it uses plain
        // model units measured from the ground. A point at model height 1.5 ends up at 1.5 * 1.15
        // - 0.7 = 1.025 above the root.
        body.localPosition = new Vector3(0f, -h, 0f);
        body.localScale = Vector3.One * CoinTruckScale;
        var vehicle = new GameObject("Vehicle").transform;
        vehicle.SetParent(body, false);
        // A copy of the paint, because the player's truck is drawn with the original: changes made
        // to this material through truckMaterial stay off the player's pickup.
        var paint = new Material(Materials.WorldMaterials.TruckPaint) { name = "CoinTruckPaint" };
        var variants = new List<EnemyBikeSwitcher.BikeVariant>();
        foreach (var world in BearTemplates.Worlds)
        {
            var v = new GameObject(world);
            v.transform.SetParent(vehicle, false);
            CoinTruckModel.BuildVariant(v.transform, world, paint, Materials.WorldMaterials.TruckLights);
            // The switcher finds a variant by this world name, so it must match the name passed to
            // SwitchToBike.
            variants.Add(new EnemyBikeSwitcher.BikeVariant { worldName = world, bikeObject = v });
        }
        var shared = new GameObject("Shared (default, egypt)").transform;
        shared.SetParent(vehicle, false);
        // Collects the pieces that can fall off. The rider and the roof guard are added below,
        // while the driver is left out; the list becomes an array only after that.
        var falling = CoinTruckModel.BuildShared(shared, paint, Materials.WorldMaterials.TruckLights);

        var crew = new GameObject("Crew (default, egypt)").transform;
        crew.SetParent(vehicle, false);
        var guardLook = FigureRig.Look("Coin truck guards", "teddy_guard");
        var driver = CoinTruckModel.BuildGuard(crew, "teddy_driver", guardLook, CoinTruckModel.DriverSeat, 0f, CoinTruckClips.DriverClips.Value, false);
        var rider = CoinTruckModel.BuildGuard(crew, "teddy_rider", guardLook, CoinTruckModel.SideRail, 90f, CoinTruckClips.RiderClips.Value, false);
        var top = CoinTruckModel.BuildGuard(crew, "teddy_topRider", guardLook, CoinTruckModel.RoofSpot, 0f, CoinTruckClips.TopRiderClips.Value, true);
        falling.Add(rider.root);
        falling.Add(top.root);

        // Placed on Vehicle, which holds the variants, the shared parts and the crew. The hit
        // colliders hang from Body instead, outside this branch.
        var exploder = vehicle.gameObject.AddComponent<ModelExploder>();
        exploder.isJustDebris = false;
        exploder.timeBeforeCleanup = 3.5f;
        exploder.maxXForce = 14f;
        exploder.maxYForce = 12f;
        exploder.maxZForce = 7f;

        var truckAnim = go.AddComponent<Animation>();
        truckAnim.playAutomatically = false;
        truckAnim.AddClip(CoinTruckClips.TruckIdle.Value, "idle");
        var switcher = go.AddComponent<EnemyBikeSwitcher>();
        switcher.bikeVariants = variants.ToArray();
        // Needs bikeVariants to be filled first, since it chooses among them.
        switcher.SwitchToBike("default");

        var hits = new GameObject("HitColliders").transform;
        hits.SetParent(body, false);
        // The cab is a solid box that counts as the driver. It reaches from 1.1 to 2.3 along z, in
        // Body's model units.
        HitCollider<BoxCollider>(hits, "Cab", new Vector3(0f, 1.5f, 1.7f), new Vector3(1.9f, 1.0f, 1.2f), driver: true, deflect: false, trigger: false);
        // The armour is a trigger around the whole truck, 0.25 beyond it on each side and end, so
        // it overlaps the cab box without being solid.
        HitCollider<BoxCollider>(hits, "Armour", new Vector3(0f, 1.2f, 0f), new Vector3(CoinTruckModel.Width + 0.5f, 2.6f, CoinTruckModel.Length + 0.5f), driver: false, deflect: true, trigger: true);

        var special = go.AddComponent<CoinGoblin>();
        special.HornSource = Source(go.transform, "Horn", 0.8f);
        special.ExplodeSource = Source(go.transform, "Explode", 1f);
        special.SquealSource = Source(go.transform, "Squeal", 0.7f);
        special.RhinoDeathSource = Source(go.transform, "DeathCry", 0.9f);
        special.PiecesAudioSource = Source(go.transform, "Pieces", 0.8f);
        // Hangs from the unscaled root, so the scale is applied by hand: 2.6 * 1.15 - 0.7 = 2.29.
        special.coinSpawn = FigureRig.Pivot(go.transform, "CoinSpawn", new Vector3(0f, 2.6f * k - h, 0f));
        special.coinParticles = SpecialEffects.Coins(go.transform, new Vector3(0f, 2.5f * k - h, -0.8f));
        special.truckExploder = exploder;
        special.truckAnimation = truckAnim;
        special.driverAnimation = driver.anim;
        special.riderAnimation = rider.anim;
        special.topRiderAnimation = top.anim;
        special.bearMount = crew.gameObject;
        special.truckMain = go;
        special.rhinoColliderParent = hits.gameObject;
        special.Shadow = Shadow(go.transform, new Vector3(CoinTruckModel.Width * k + 0.8f, 1f, CoinTruckModel.Length * k + 0.8f));
        special.blackSmoke = SpecialEffects.Smoke(go.transform, new Vector3(0f, 1.9f - h, 1.9f));
        special.DirtParticles =
        [
            SpecialEffects.Dust(go.transform, "DustL", new Vector3(-0.95f, 0.1f - h, -2.2f), 14f),
            SpecialEffects.Dust(go.transform, "DustR", new Vector3(0.95f, 0.1f - h, -2.2f), 14f),
        ];
        special.truckMaterial = paint;
        // One entry is enough for the crew, as all three guards are built with this same look.
        special.bearMaterials = [guardLook];
        special.scorchVehicle = BearTextures.Scorch;
        special.scorchBear = BearTextures.Scorch;
        special.fallOffPieces = falling.ToArray();
        go.AddComponent<Burnable>().burnPoints = [FigureRig.Pivot(go.transform, "BurnCab", new Vector3(0f, 1.6f - h, 1.5f)), FigureRig.Pivot(go.transform, "BurnVault", new Vector3(0f, 2.0f - h, -1f))];
    }

    // ---- the giants -----------------------------------------------------------------------------------

    private static void BuildMiniBoss(Transform truck)
    {
        var go = GiantRoot(truck, "MiniBoss", MiniBossScale, out var own);
        // Each giant gets a look of its own, so that a texture or scorch set on one does not show
        // on the other.
        var look = FigureRig.Look("Mini-boss look", "teddy_miniForest");
        var parts = GiantModel.Build(go.transform, MiniBossScale, look, boss: false);
        var mini = go.AddComponent<MiniBossBear>();
        // Has to follow GiantModel.Build, because it wires up the bones and animation found in
        // parts.
        Dress(mini, parts, look, MiniBossScale, H.LumberJack, H.Anubis, "teddy_miniForest", "teddy_miniEgypt", H.BossNecklace5);
        parts.Sounds.miniBossBear = mini;
        mini.zapEffectPrefab = Resources.Load<GameObject>(GiantModel.SkeletonPath);
        mini.shockOutline = parts.Shock;
        mini.dizzyPrefab = parts.Dizzy;
        mini.bodyRenderers = BodyRenderers(parts);
    }

    private static void BuildBoss(Transform truck)
    {
        var go = GiantRoot(truck, "Boss", BossScale, out var own);
        var look = FigureRig.Look("Boss look", "teddy_bossForest");
        var parts = GiantModel.Build(go.transform, BossScale, look, boss: true);
        var boss = go.AddComponent<BossBear>();
        Dress(boss, parts, look, BossScale, H.BossForest, H.Pharaoh, "teddy_bossForest", "teddy_bossEgypt", H.BossNecklace1);
        parts.Sounds.bossBear = boss;
        // The hand holds a bear at its own size: the socket undoes the giant's scale.
        var hand = FigureRig.Pivot(parts.Bones.HandR, "ThrowSpawn", new Vector3(0f, -0.12f, 0.05f));
        // The boss's hand is scaled by 5.2, and 1 / 5.2 is about 0.192, so the two multiply back
        // to 1. Use the same constant as the model or held bears change size.
        hand.localScale = Vector3.One / BossScale;
        boss.ThrowSpawn = hand;
    }

    private static GameObject GiantRoot(Transform truck, string name, float scale, out AudioSource own)
    {
        float h = RideHeight;
        // Same rule as the truck's box: the centre is half the height less h, so the bottom rests
        // on the road. For the mini-boss that is 5.88 tall, centred at 2.94 - 0.7 = 2.24.
        var go = Root(truck, name, new Vector3(0f, 0.7f * scale - h, 0f), new Vector3(0.9f * scale, 1.4f * scale, 0.7f * scale), out own);
        var hits = new GameObject("HitColliders").transform;
        hits.SetParent(go.transform, false);
        // Solid and marked as driver, covering 0.7 to 1.4 in unscaled height, the upper half of
        // the outer box. Giants have no deflecting shell.
        HitCollider<BoxCollider>(hits, "Chest", new Vector3(0f, 1.05f * scale - h, 0.05f * scale), new Vector3(0.8f * scale, 0.7f * scale, 0.62f * scale), driver: true, deflect: false, trigger: false);
        return go;
    }

    /// <summary>
    /// Fills the fields both giants share. The giant must sit on an object made by GiantRoot, since
    /// the hit colliders are looked up among its children.
    /// </summary>
    private static void Dress(GiantBear giant, GiantModel.Parts parts, Material look, float scale, H forestHat, H egyptHat, string forestTexture, string egyptTexture, H necklace)
    {
        var t = giant.transform;
        float h = RideHeight;
        giant.anim = parts.Anim;
        giant.HornSource = Source(t, "Voice", 1f);
        giant.ExplodeSource = Source(t, "Explode", 1f);
        giant.bearHeadLocator = parts.Bones.HatLocator;
        giant.bearNeckLocator = parts.Bones.NeckLocator;
        giant.bearRenderer = parts.Bones.Skins[0];
        giant.forestHat = forestHat;
        giant.egyptHat = egyptHat;
        giant.forestTexture = forestTexture;
        giant.egyptTexture = egyptTexture;
        giant.necklaceToUse = necklace;
        giant.spineTransform = parts.Bones.Spine;
        giant.scorchLightmap = BearTextures.Scorch;
        giant.coinSpawn = FigureRig.Pivot(t, "CoinSpawn", new Vector3(0f, 1.2f * scale - h, 0f));
        // Found by name, so it must match the one used in GiantRoot; after a rename this would
        // quietly become null.
        giant.rhinoColliderParent = t.Find("HitColliders")?.gameObject;
        giant.Shadow = Shadow(t, new Vector3(0.9f * scale, 1f, 0.8f * scale));
        // Giants have no tyre dust; an empty list, not null, lets code loop over it.
        giant.DirtParticles = [];
        // The base clears the scorch of this list at every spawn and parking: a giant comes back unscorched.
        giant.bearMaterials = [look];
        giant.scorchBear = BearTextures.Scorch;
        giant.truckMain = giant.gameObject;
        giant.gameObject.AddComponent<Burnable>().burnPoints = [parts.Bones.Spine, parts.Bones.Head];
    }

    /// <summary>
    /// Lists the model's renderers apart from the main skin, which Dress hands over as
    /// bearRenderer, and those under the dizzy effect.
    /// </summary>
    private static Renderer[] BodyRenderers(GiantModel.Parts parts)
    {
        var list = new List<Renderer>();
        // True includes inactive objects, so parts that are hidden while the model is built are
        // listed too.
        foreach (var r in parts.Model.GetComponentsInChildren<Renderer>(true))
            if (!ReferenceEquals(r, parts.Bones.Skins[0]) && !r.transform.IsChildOf(parts.Dizzy.transform)) list.Add(r);
        return list.ToArray();
    }
}
