/*
 * Assembles the bears, the rock and the hat pool from code. Register ties each resource path to a
 * factory. MakeBear builds the parts common to all bears, then branches on the ride: the bear on
 * foot stops there, a one-world bear gets a single bike, and the others get a bike per world with
 * a switcher. MakeBike builds one bike and, for crate rides, the sidecar and its crate.
 * BuildHatPool is called directly by a scene and stocks the accessories and extra riders that
 * bears borrow.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Content.Models.Bears;

/// <summary>
/// The bear templates under "BearPrefabs/": the regular rider with a bike per world
/// ("EnemyNormal_default"), the crate bears on sidecars ("EnemySideCar_default", "EnemySideCar_nurse"),
/// the bear on foot the boss throws ("Enemy_noBike"), the rock, and the scene's hat pool with its
/// accessories and free extra riders.
/// </summary>
public static class BearTemplates
{
    public const string Folder = "BearPrefabs/";
    public const string Normal = Folder + "EnemyNormal_default";

    /// <summary>The Egypt world's rider on its own, without a bike switcher (the per-world form of the regular bear).</summary>
    public const string NormalEgypt = Folder + "EnemyNormal_egypt";
    public const string SideCar = Folder + "EnemySideCar_default";
    public const string SideCarNurse = Folder + "EnemySideCar_nurse";
    public const string NoBike = Folder + "Enemy_noBike";
    public const string RockPath = Folder + "BearRock";
    public const string EngineLoopPath = "Sounds/Game/SndGame_motorbike_loop";
    public const string FusePath = "Sounds/Game/SndGame_fuse_loop";

    /// <summary>The worlds that have a bike of their own.</summary>
    public static readonly string[] Worlds = ["default", "egypt"];

    /// <summary>Accessories of each kind in the pool, and free extra riders.</summary>
    public const int AccessoriesPerKind = 12;
    public const int ExtraRiders = 18;

    /// <summary>An extra rider's size against a full bear.</summary>
    public const float RiderSize = 0.78f;

    /// <summary>
    /// Only factories are handed over here. MakeBear itself loads the rock and the sounds through
    /// Resources, so those paths must be registered by the time a bear is first loaded, not before
    /// its own line here.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        BearTextures.Register(resources);
        resources.Register(Normal, () => MakeBear("EnemyNormal_default", Ride.Bike));
        resources.Register(NormalEgypt, () => MakeBear("EnemyNormal_egypt", Ride.Bike, "egypt"));
        resources.Register(SideCar, () => MakeBear("EnemySideCar_default", Ride.SideCar));
        resources.Register(SideCarNurse, () => MakeBear("EnemySideCar_nurse", Ride.Nurse));
        resources.Register(NoBike, () => MakeBear("Enemy_noBike", Ride.OnFoot));
        resources.Register(RockPath, MakeRock);
    }

    /// <summary>
    /// Decides the clips, the crate flags, the shadow and the bike. SideCar and Nurse are the crate
    /// rides and are tested together throughout; they differ only in crate type, meshes and crate
    /// name.
    /// </summary>
    private enum Ride { Bike, SideCar, Nurse, OnFoot }

    /// <param name="onlyWorld">A bear of one world only: that world's bike, no switcher.</param>
    private static GameObject MakeBear(string name, Ride ride, string? onlyWorld = null)
    {
        var root = new GameObject(name) { tag = ContactTags.Enemy };
        var engineSource = root.AddComponent<AudioSource>();
        engineSource.playOnAwake = false;
        engineSource.loop = true;
        engineSource.volume = 0.16f;
        // The bear on foot keeps the source but gets no clip, and it returns below before
        // EngineSounds is added.
        engineSource.clip = ride == Ride.OnFoot ? null : Resources.Load<AudioClip>(EngineLoopPath);

        var figure = BearFigure.Build<EnemyCharacter>(root.transform, "teddy");
        // The clips are added under their own names, which is how callers such as the showroom ask
        // for them in Play.
        foreach (var clip in ride == Ride.OnFoot ? BearClips.OnFoot : BearClips.Rider) figure.anim!.AddClip(clip, clip.name);
        figure.bearRockPrefab = Resources.Load<GameObject>(RockPath);
        var voice = figure.gameObject.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        // A source of its own on a child, apart from the voice on the figure: a finished taunt
        // silences this one, and that must not cut off what the voice source is playing.
        var idle = Child(figure.transform, "IdleVoice", Vector3.Zero).gameObject.AddComponent<AudioSource>();
        idle.playOnAwake = false;
        var scream = Child(root.transform, "FireScreams", new Vector3(0f, 1.2f, 0f)).gameObject.AddComponent<AudioSource>();
        scream.playOnAwake = false;
        var punch = Child(figure.transform, "PunchSound", Vector3.Zero).gameObject.AddComponent<AudioSource>();
        punch.playOnAwake = false;
        var attack = figure.gameObject.AddComponent<AttackSoundHandler>();
        attack.myEnemyCharacter = figure;
        // Despite the field's name this is the punch source, so attack sounds and taunts do not
        // share a source.
        attack.idleAudioSource = punch;
        AddVoiceHandlers(figure.gameObject, idle);

        // Has to be on the root before MakeBike runs, because a crate ride's spare hit zone looks
        // it up there and stores the result.
        var bear = root.AddComponent<Enemy>();
        bear.isCrateBear = ride is Ride.SideCar or Ride.Nurse;
        bear.crateType = ride == Ride.Nurse ? Enemy.CrateType.Medical : Enemy.CrateType.Standard;
        // The bear on foot is the one the boss throws: the enemy manager pools it apart by this flag.
        bear.isThrowBear = ride == Ride.OnFoot;
        bear.enemyCharacterSounds = voice;
        bear.idleSoundSource = idle;
        bear.fireScreamAudioSource = scream;
        // Found by the object name that BearFigure.Build gives the face collider. If that name
        // changes there, this becomes null without any error.
        bear.headCollider = figure.transform.FindDeep("HeadFace")?.GetComponent<SphereCollider>();
        bear.coinSpawn = Child(root.transform, "CoinSpawn", new Vector3(0f, 1.3f, 0f));
        // Crate bears carry one offset, (0, 1). The others get an empty list rather than null, so
        // it can be walked without a check.
        bear.offsetsToBlock = ride is Ride.SideCar or Ride.Nurse ? new List<Vector2> { new(0f, 1f) } : new List<Vector2>();

        var shadow = Child(root.transform, "Shadow", new Vector3(0f, 0.03f, 0f));
        // The shadow mesh is a 1 by 1 plane, so the scale is its size on the road: 0.9 by 1.9
        // under a bike, 2.1 by 2 under a bike with a sidecar.
        shadow.localScale = ride == Ride.OnFoot ? new Vector3(0.9f, 1f, 0.9f) : ride == Ride.Bike ? new Vector3(0.9f, 1f, 1.9f) : new Vector3(2.1f, 1f, 2f);
        // Moves the wide shadow toward the sidecar on the +x side. It then reaches from 0.4 - 1.05
        // = -0.65 to 1.45, under both the bike and the crate at x = 0.72.
        if (ride is Ride.SideCar or Ride.Nurse) shadow.localPosition = new Vector3(0.4f, 0.03f, 0f);
        shadow.gameObject.AddComponent<MeshFilter>().sharedMesh = BearLook.ShadowMesh;
        var shadowRenderer = shadow.gameObject.AddComponent<MeshRenderer>();
        shadowRenderer.sharedMaterial = BearLook.ShadowMaterial;
        bear.shadowMap = shadowRenderer;

        var ability = root.AddComponent<EnemyAbility>();
        var tnt = Child(root.transform, "TNT", new Vector3(0f, 1.05f, -0.42f));
        tnt.localRotation = QuaternionExt.Euler(0f, 0f, 90f);
        tnt.gameObject.AddComponent<MeshFilter>().sharedMesh = BearBikes.TntBundle.Value;
        tnt.gameObject.AddComponent<MeshRenderer>().sharedMaterial = BearLook.GearMaterial;
        var fuse = tnt.gameObject.AddComponent<AudioSource>();
        fuse.loop = true;
        fuse.playOnAwake = false;
        fuse.volume = 0.5f;
        // Both the bundle and the orb below start hidden. The ability keeps direct references to
        // them, so it can show them without searching for inactive objects.
        tnt.gameObject.SetActive(false);
        ability.TNT = tnt.gameObject;
        // The clip is kept on the ability; the fuse source made above has none of its own yet.
        ability.FuseClip = Resources.Load<AudioClip>(FusePath);
        var orb = Child(root.transform, "Orb", new Vector3(0f, 2.1f, 0f));
        orb.gameObject.AddComponent<MeshFilter>().sharedMesh = BearBikes.Orb.Value;
        ability.OrbRenderer = orb.gameObject.AddComponent<MeshRenderer>();
        ability.OrbRenderer.sharedMaterial = BearLook.GearMaterial;
        orb.gameObject.SetActive(false);
        ability.Orb = orb.gameObject;

        if (ride == Ride.OnFoot)
        {
            // The figure is modelled with its feet at the origin, so zero puts the feet at the
            // root's own height.
            figure.transform.localPosition = Vector3.Zero;
            return root;
        }

        root.AddComponent<EngineSounds>();
        if (onlyWorld is not null)
        {
            var only = MakeBike(root.transform, onlyWorld, ride);
            // MakeBike hands the Egypt bike back switched off, and with no switcher here nothing
            // else in this method would show it.
            only.bikeObject!.SetActive(true);
            // Without a switcher the figure rides under the bear itself, where the seat puts it.
            figure.transform.localPosition = BearBikes.SeatPoint + new Vector3(0f, -BearFigure.HipHeight, 0f);
            return root;
        }
        var switcher = root.AddComponent<EnemyBikeSwitcher>();
        var variants = new EnemyBikeSwitcher.BikeVariant[Worlds.Length];
        // The bikes for all worlds are built up front and stay under the bear; changing world only
        // changes which is shown. A crate bear therefore has a sidecar and crate on each bike, not
        // one that moves between them.
        for (int i = 0; i < Worlds.Length; i++) variants[i] = MakeBike(root.transform, Worlds[i], ride);
        switcher.bikeVariants = variants;
        // Needs bikeVariants to be set first. It leaves the template on the default bike, whatever
        // state MakeBike left the bikes in.
        switcher.SwitchToBike("default");
        // The figure waits under the bear where the seat puts it; each spawn seats it on the shown bike.
        figure.transform.localPosition = BearBikes.SeatPoint + new Vector3(0f, -BearFigure.HipHeight, 0f);
        return root;
    }

    /// <summary>The receivers of a figure's taunt, cheer and hurt events, voiced on its idle source
    /// (which a finished taunt silences).</summary>
    private static void AddVoiceHandlers(GameObject figure, AudioSource voice)
    {
        figure.AddComponent<ChestPoundSoundHandler>().idleAudioSource = voice;
        figure.AddComponent<Hit2SoundHandler>().idleAudioSource = voice;
        figure.AddComponent<Idle3SoundHandler>().idleAudioSource = voice;
        figure.AddComponent<IdleSoundHandler>().idleAudioSource = voice;
        figure.AddComponent<WoohooSoundHandler>().idleAudioSource = voice;
    }

    /// <summary>
    /// Builds one world's bike under the bear. The physics bodies, sounds and sensor sit on the
    /// bike object, while the visible parts hang under its Model child. The returned variant names
    /// the world, the object to show or hide and the seat the figure is mounted on.
    /// </summary>
    private static EnemyBikeSwitcher.BikeVariant MakeBike(Transform bearRoot, string world, Ride ride)
    {
        // Any other world name gets the default frame and wheels and stays switched on. A world
        // added to Worlds needs its own choice of meshes here and at the end of this method.
        bool egypt = world == "egypt";
        var bikeGo = new GameObject("Bike_" + world) { tag = ContactTags.EnemyVehicle };
        bikeGo.transform.SetParent(bearRoot, false);
        var model = Child(bikeGo.transform, "Model", Vector3.Zero);
        Part(model, "Frame", egypt ? BearBikes.EgyptBody.Value : BearBikes.DefaultBody.Value, Vector3.Zero);
        var wheel = egypt ? BearBikes.BalloonWheel.Value : BearBikes.Wheel.Value;
        Part(model, "FrontWheel", wheel, BearBikes.FrontWheel);
        Part(model, "RearWheel", wheel, BearBikes.RearWheel);
        // Hangs under Model, so a rider mounted here follows any movement of the model. It is the
        // same SeatPoint that MakeBear uses to place the waiting figure.
        var seat = Child(model, "Seat", BearBikes.SeatPoint);

        var rb = bikeGo.AddComponent<Rigidbody>();
        rb.mass = BearFigure.BearMass;
        rb.isKinematic = true;
        var hull = bikeGo.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, 0.55f, 0f);
        // Around its centre this box spans 0.1 to 1.0 in height and 0.85 to the front and rear, so
        // its bottom stays 0.1 clear of the road.
        hull.size = new Vector3(0.45f, 0.9f, 1.7f);
        bikeGo.AddComponent<EnemyCollider>();
        var audio = bikeGo.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        var anim = bikeGo.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.culling = AnimationCulling.ReduceFarOrUnseen;
        foreach (var clip in BearClips.Vehicle.Value) anim.AddClip(clip, clip.name);

        var sensor = Child(bikeGo.transform, "CollisionDetector", new Vector3(0f, 0.6f, 0.2f)).gameObject;
        sensor.tag = ContactTags.EnemyVehicle;
        var sensorBox = sensor.AddComponent<BoxCollider>();
        // Placed 0.2 forward, the box reaches from z = -0.4 to 0.8, so it covers more of the front
        // of the bike than the rear. At 0.5 wide it stands out slightly past the 0.45 hull on both
        // sides.
        sensorBox.size = new Vector3(0.5f, 0.6f, 1.2f);
        // A trigger reports what enters it without pushing it away; the solid contact is left to
        // the hull.
        sensorBox.isTrigger = true;

        var vehicle = bikeGo.AddComponent<EnemyVehicle>();
        vehicle.collisionDetector = sensorBox;
        vehicle.Dirt = BearEffects.Dirt(bikeGo.transform);
        vehicle.cornParticles = BearEffects.Corn(bikeGo.transform);
        if (ride is Ride.SideCar or Ride.Nurse)
        {
            bool nurse = ride == Ride.Nurse;
            Part(model, "Sidecar", nurse ? BearBikes.NurseSidecar.Value : BearBikes.Sidecar.Value, Vector3.Zero);
            var crateGo = new GameObject(nurse ? "MedicalCrate" : "Crate") { tag = ContactTags.Crate };
            crateGo.transform.SetParent(model, false);
            // Beside the bike on +x. With its box 0.5 on a side, the crate fills heights 0.73 to
            // 1.23.
            crateGo.transform.localPosition = new Vector3(0.72f, 0.98f, 0f);
            // The look on a child of its own: an opened crate hides it and keeps its body and routines.
            var look = Child(crateGo.transform, "Look", Vector3.Zero).gameObject;
            look.AddComponent<MeshFilter>().sharedMesh = nurse ? BearBikes.MedicalCrate.Value : BearBikes.Crate.Value;
            var lookRenderer = look.AddComponent<MeshRenderer>();
            lookRenderer.sharedMaterial = BearLook.GearMaterial;
            var crb = crateGo.AddComponent<Rigidbody>();
            crb.mass = BearFigure.BearMass;
            crb.isKinematic = true;
            crateGo.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            crateGo.AddComponent<AudioSource>().playOnAwake = false;
            var crate = crateGo.AddComponent<EnemyCrate>();
            var cratePart = crateGo.AddComponent<EnemyPart>();
            cratePart.explodeSounds = ["Sounds/Game/SndGame_explosion_close1", "Sounds/Game/SndGame_explosion_close2"];
            // The renderer of the Look child, not of the crate object, which has none.
            cratePart.partRenderer = lookRenderer;
            crate.cratePart = cratePart;
            crate.coinSpawn = Child(crateGo.transform, "CoinSpawn", new Vector3(0f, 0.45f, 0f));
            // Gives the vehicle a direct link to its own crate. On a bike without a sidecar this
            // field and crateBackupCollider are not set here, so code that reads them must allow
            // for that.
            vehicle.crateAccessory = cratePart;

            // The spare hit zone around the sidecar: a weapon that strikes it counts as a bullseye.
            var zone = Child(bikeGo.transform, "CrateBackup", new Vector3(0.72f, 0.7f, 0f)).gameObject;
            zone.tag = ContactTags.Crate;
            // Spans x 0.32 to 1.12, heights 0.3 to 1.1 and 0.65 to the front and rear. It takes in
            // the sidecar below the crate and overlaps the crate's lower part. It hangs under the
            // bike rather than the crate, so it does not depend on the crate's own state.
            zone.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 1.3f);
            var backup = zone.AddComponent<CrateBackup>();
            backup.enemyObj = bearRoot.GetComponent<Enemy>();
            vehicle.crateBackupCollider = backup;
        }
        // Left to the end, when all its parts are attached. The default bike stays on, so just one
        // of the two known bikes shows until a caller chooses.
        if (egypt) bikeGo.SetActive(false);
        return new EnemyBikeSwitcher.BikeVariant { worldName = world, bikeObject = bikeGo, mountPoint = seat };
    }

    /// <summary>
    /// The rock is kinematic with gravity off, so an instance stays where it is placed until other
    /// code changes its body. Bears reach it through bearRockPrefab, which MakeBear loads by
    /// RockPath.
    /// </summary>
    private static GameObject MakeRock()
    {
        var go = new GameObject("BearRock") { tag = "Untagged" };
        go.AddComponent<MeshFilter>().sharedMesh = BearBikes.Rock.Value;
        go.AddComponent<MeshRenderer>().sharedMaterial = BearLook.GearMaterial;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.5f;
        rb.isKinematic = true;
        rb.useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.18f;
        return go;
    }

    /// <summary>The scene's accessory pool, far below the road where nothing it keeps is seen, with
    /// every accessory kind and the free extra riders.</summary>
    public static HatPool BuildHatPool(int perKind = AccessoriesPerKind, int riders = ExtraRiders)
    {
        var go = new GameObject("HatPool");
        go.transform.position = new Vector3(0f, -400f, 0f);
        foreach (var kind in BearAccessories.Kinds)
        {
            // These four kinds get 3 pieces whatever perKind says, even when a caller passes 0;
            // every other kind follows perKind.
            int count = kind is HatPool.HatType.BossForest or HatPool.HatType.BossNecklace1 or HatPool.HatType.BossNecklace5 or HatPool.HatType.SantaHat ? 3 : perKind;
            for (int i = 0; i < count; i++) BearAccessories.Build(kind, go.transform);
        }
        for (int i = 0; i < riders; i++)
        {
            // The type argument matters: for EnemyExtraBikeBear, Build adds the stacked colliders
            // and leaves out Burnable, so a rider burns with the bear it sits on.
            var rider = BearFigure.Build<EnemyExtraBikeBear>(go.transform, "ExtraRider" + i);
            foreach (var clip in BearClips.Stacked) rider.anim!.AddClip(clip, clip.name);
            // Riders are the little ones: they sit on the head of the bear below.
            var hips = rider.transform.Find("Hips");
            // All the figure's meshes hang under Hips, so the drawn bear shrinks about its hip
            // point to 0.78 of full size. The root keeps scale 1, and the hips stay 0.65 above it.
            if (hips is not null) hips.localScale = Vector3.One * RiderSize;
            var voice = rider.gameObject.AddComponent<AudioSource>();
            voice.playOnAwake = false;
            AddVoiceHandlers(rider.gameObject, voice);
            // Parked riders are free riders: active (so the pool finds them) but not drawn.
            foreach (var r in rider.GetComponentsInChildren<Renderer>(true)) r.enabled = false;
            // Parked riders cannot be hit either. This comes after the whole figure is built so
            // that no collider is missed, and a rider put to use needs both its renderers and its
            // colliders switched on again.
            foreach (var c in rider.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        }
        // Added last, so the pool component finds its accessories and riders already in place
        // under it when it starts up.
        return go.AddComponent<HatPool>();
    }

    /// <summary>
    /// Makes an empty object at a position in the parent's space. SetParent with false keeps local
    /// values as they are, so the child takes on the parent's placement instead of holding its
    /// world position.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>
    /// For visible pieces only: no collider is added, so what can be hit is set by the boxes in
    /// MakeBike. The material is shared by all gear, so changing it for one piece would change
    /// every bike and crate; a piece's own colours belong in its mesh.
    /// </summary>
    private static void Part(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var t = Child(parent, name, at);
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        t.gameObject.AddComponent<MeshRenderer>().sharedMaterial = BearLook.GearMaterial;
    }
}
