/*
 * Assembles the chase world in code, with BuildWorld running the steps. BuildTruck has to come
 * before BuildRoad and BuildQuality, because it hands out the horizon material that the road
 * manager shares and the cameras that the quality objects switch between. The truck's object is
 * the parent of the camera rig and the sky parts, placed in its local space, where negative X is
 * the rear. The picture is layered: the sky camera draws first and the world camera draws over it,
 * so the layers set in SkyPart and the culling masks must agree.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Materials;
using Dunmorrow.Game.Content.Models;
using Dunmorrow.Game.Content.Models.Road;
using Dunmorrow.Game.Content.Models.Truck;
using Dunmorrow.Game.Content.Textures;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>
/// The world of the game scene: light and fog, the sound service, the truck with its tailgate, model,
/// effects and camera rig, the sky, and the road with its scene description. The camera rides ahead
/// of the truck and above it, looking back over the cab and the bed down the road behind, where the
/// bears come from and where the throws land.
/// </summary>
public static class ChaseScene
{
    /// <summary>The camera's place relative to the truck, and the point on the road behind it that it looks at.</summary>
    public static readonly Vector3 CameraOffset = new(12.5f, 10f, 0f);
    /// <summary>
    /// Used twice, to aim the CameraTween object and to place the CameraFocus object. From
    /// CameraOffset the line of sight runs 28.5 units back and 10 down, a pitch of about 19
    /// degrees.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(-16f, 0f, 0f);

    public const string EngineLoopPath = "Sounds/Game/SndGame_truck_engine_loop";

    /// <summary>Builds the world and returns the game camera.</summary>
    public static Camera BuildWorld()
    {
        SetUpLightAndFog();
        BuildSound();
        var truck = BuildTruck(out var cameras, out var horizon);
        BuildRoad(truck, horizon);
        BuildQuality(cameras);
        var dev = new GameObject("DevKeys");
        dev.AddComponent<Dev.DevKeys>();
        dev.AddComponent<Dev.DevWorldEvents>();
        dev.AddComponent<Dev.DevStartWave>();
        // The post-effect camera is the world camera left enabled after building; the plain one
        // starts switched off.
        return cameras.Main;
    }

    /// <summary>The cameras of the rig: the post-effect camera (High), the plain one (Low), the sky's and
    /// the empty one shown behind full-screen dialogs.</summary>
    public sealed record RigCameras(Camera Main, Camera Plain, Camera Sky, Camera Empty, ShaderCameraMatrix PlainMatrix);

    /// <summary>
    /// Passes both world cameras and the plain one's matrix component to the post-effect manager,
    /// and the empty camera to QualitySet. It needs the finished rig, so it can't run before
    /// BuildTruck.
    /// </summary>
    private static void BuildQuality(RigCameras cameras)
    {
        var go = new GameObject("QualitySet");
        var pem = go.AddComponent<PostEffectManager>();
        pem.DofObject = cameras.Main.gameObject;
        pem.DefaultCam = cameras.Plain;
        pem.shaderMatrix = cameras.PlainMatrix;
        new GameObject("MeshMemManager").AddComponent<MeshMemManager>();
        var quality = go.AddComponent<QualitySet>();
        quality.RenderNull = cameras.Empty;
        go.AddComponent<FrameBudget>();
        quality.DefaultGPUBlacklist = Core.GameParameters.GPUBlacklist.DefaultValue;
    }

    private static void SetUpLightAndFog()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = SkyTextures.Horizon;
        // Linear fog grows from nothing at 70 units to full at 215, so it is half strength at
        // 142.5. The world cameras' far plane, at 320, lies beyond the full-fog distance, so
        // geometry has already faded to the fog colour before it is clipped.
        RenderSettings.fogStartDistance = 70f;
        RenderSettings.fogEndDistance = 215f;
        RenderSettings.ambientLight = new Color(0.46f, 0.45f, 0.5f);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.93f, 0.8f);
        light.intensity = 0.95f;
        // The light travels towards negative X, the way the camera looks, so faces turned to the
        // camera are lit. It falls at about 48 degrees below the horizontal.
        sun.transform.rotation = QuaternionExt.LookRotation(Vector3.Normalize(new Vector3(-0.55f, -0.75f, 0.38f)));
    }

    private static void BuildSound()
    {
        var go = new GameObject("SoundManager");
        var sound = go.AddComponent<SoundManager>();
        var music = new GameObject("Music");
        music.transform.SetParent(go.transform, false);
        var source = music.AddComponent<AudioSource>();
        source.loop = true;
        // The source gets no clip here and does not start by itself; it is only handed to the
        // SoundManager as its music source.
        source.playOnAwake = false;
        sound.musicSource = source;
    }

    /// <summary>
    /// Builds the children and effects first and adds the Truck component near the end, when the
    /// parts it refers to exist. The cameras and the horizon material go out to the later build
    /// steps.
    /// </summary>
    private static Truck BuildTruck(out RigCameras cameras, out Material horizon)
    {
        var go = new GameObject("Truck");
        var engine = go.AddComponent<AudioSource>();
        engine.clip = Resources.Load<AudioClip>(EngineLoopPath);
        engine.loop = true;
        engine.volume = 0.22f;
        engine.playOnAwake = true;
        var hull = go.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, 1.1f, 0f);
        // With its centre at 1.1 and a height of 2.2 the box stands exactly on y = 0. It reaches
        // 2.4 units to front and rear and 1.1 to each side, and the positions of the tailgate,
        // spawn point and sparks below are chosen against these sizes.
        hull.size = new Vector3(4.8f, 2.2f, 2.2f);

        var tailGate = Child(go.transform, "TailGate", new Vector3(-2.25f, 0.25f, 0f));
        // The quarter turn lays the tailgate's local Z axis along the truck's length, so rotations
        // and offsets given in its own space differ from the truck's axes.
        tailGate.localRotation = QuaternionExt.Euler(0f, 90f, 0f);
        tailGate.gameObject.AddComponent<AudioSource>().playOnAwake = false;
        var idle = tailGate.gameObject.AddComponent<SmoothShake>();
        idle.barrelShakeSounds = ["Sounds/Game/SndGame_barrel_shake1", "Sounds/Game/SndGame_barrel_shake2", "Sounds/Game/SndGame_barrel_shake3"];
        idle.maxRotateAmount = 1.2f;
        idle.maxMoveAmount = 6f;

        // Over the bed and half a unit above the top of the hull box (2.7 against 2.2), so a throw
        // starts outside the truck's collider.
        var spawn = Child(go.transform, "GrenadeSpawnPoint", new Vector3(-1.4f, 2.7f, 0f));
        // The pursuit grid rides with the truck, its origin on the centre line at the truck.
        Child(go.transform, "PursuitGrid", Vector3.Zero).gameObject.AddComponent<CollabDiffusion>();

        var tween = Child(go.transform, "CameraTween", CameraOffset);
        tween.localRotation = QuaternionExt.LookRotation(Vector3.Normalize(CameraTarget - CameraOffset));
        var sway = tween.gameObject.AddComponent<SmoothShake2>();
        sway.maxRotateAmount = 0.5f;
        sway.axis = SmoothShake2.AxisToShake.Z;
        // The slow sway sits on the tween and the hit shake on this child, so each has its own
        // transform and the two movements add up. The cameras hang below both.
        var rig = Child(tween, "CameraRig", Vector3.Zero);
        var shake = rig.gameObject.AddComponent<CameraShake>();
        shake.shakeMagnitude = 0.7f;
        shake.shakeSpeed = 0.08f;
        cameras = BuildCameras(rig);

        var skybox = SkyPart(go.transform, "SkySphere", SkyDome.Dome, new Material(WorldMaterials.SkyTemplate));
        // One material instance is shared by the band's renderer and the road manager, so a
        // texture set on it there shows in the sky. A copy for either side would break that link.
        horizon = new Material(WorldMaterials.HorizonTemplate) { mainTexture = SkyTextures.Background("default") };
        SkyPart(go.transform, "SkyHorizonSphere", SkyDome.Band, horizon);

        var bend = go.AddComponent<TurningManager>();
        bend.ResetInterval = new Vector2(3f, 6f);
        bend.CornerInterval = new Vector2(4f, 8f);
        bend.CornerStrength = new Vector2(0.0009f, 0.0017f);
        bend.HillHeight = new Vector2(0.00035f, 0.0008f);
        bend.extraOffset = 0.00004f;
        bend.extraOffsetDowngill = 0.00002f;
        bend.defaultTeddyShader = Shader.Find("Lit");

        var truck = go.AddComponent<Truck>();
        truck.tailGate = tailGate;
        truck.grenadeSpawnPoint = spawn;
        truck.cameraShake = shake;
        truck.skybox = skybox;
        truck.deathExplosion = TruckEffects.DeathExplosion(go.transform, new Vector3(-0.5f, 1.6f, 0f));
        truck.repairParticles = TruckEffects.Repair(go.transform, new Vector3(-0.5f, 1.2f, 0f));
        // The sparks sit at 1.15 to either side, just outside the hull's 1.1, so the box does not
        // enclose them.
        truck.damageParticlesLeft = TruckEffects.Sparks(go.transform, "DamageParticlesLeft", new Vector3(-1.2f, 1.3f, -1.15f));
        truck.damageParticlesRight = TruckEffects.Sparks(go.transform, "DamageParticlesRight", new Vector3(-1.2f, 1.3f, 1.15f));
        return truck;
    }

    private static RigCameras BuildCameras(Transform rig)
    {
        // The listener is on the rig and not on a camera, so switching between the main and the
        // plain camera does not affect hearing.
        rig.gameObject.AddComponent<AudioListener>();
        var main = Child(rig, "Main Camera", Vector3.Zero).gameObject;
        main.tag = Tags.MainCamera;
        var cam = WorldCamera(main);
        var post = main.AddComponent<IOSPostEffects>();
        post.cameraBlitMat = new Material("Hidden/IOSPostEffects", "IOSPostEffects");
        // The screen's own size (times the tier's scale) keeps the picture sharp on a desktop window.
        post.useCustomCamerabufferSize = false;
        post.bloomCutoff = 0.8f;
        post.bloomStrength = 0.5f;
        post.DOFApature = 1f;
        // Two parents up from the rig is the truck: rig, tween, truck. The focus point hangs there
        // so that sway and shake do not move it. Another level in the rig would need this chain
        // changed, since CameraTarget is in truck space.
        post.focusTransform = Child(rig.parent!.parent!, "CameraFocus", CameraTarget);

        var plainGo = Child(rig, "Default Camera", Vector3.Zero).gameObject;
        var plain = WorldCamera(plainGo);
        // Camera and matrix component both start off, so the world is not drawn twice.
        plain.enabled = false;
        var matrix = plainGo.AddComponent<ShaderCameraMatrix>();
        matrix.enabled = false;

        var skyGo = Child(rig, "Sky Camera", Vector3.Zero).gameObject;
        var sky = skyGo.AddComponent<Camera>();
        sky.depth = -1f;
        // Copied once from the main camera so that sky and world line up; a later change to the
        // main camera's angle does not reach the sky by this line.
        sky.fieldOfView = cam.fieldOfView;
        sky.nearClipPlane = 0.3f;
        sky.farClipPlane = 120f;
        sky.clearFlags = CameraClearFlags.SolidColor;
        sky.backgroundColor = SkyTextures.Horizon;
        sky.cullingMask = 1 << ChaseSceneLayers.Sky;
        skyGo.AddComponent<IOSPostEffectsFinalBlit>();

        var emptyGo = Child(rig, "RenderNull Camera", Vector3.Zero).gameObject;
        var empty = emptyGo.AddComponent<Camera>();
        empty.depth = -2f;
        // An empty mask draws no layer, so this camera yields only its black clear colour. Its
        // depth of -2 puts it before the sky camera's -1.
        empty.cullingMask = 0;
        empty.clearFlags = CameraClearFlags.SolidColor;
        empty.backgroundColor = Color.black;
        empty.enabled = false;
        return new RigCameras(cam, plain, sky, empty, matrix);
    }

    /// <summary>A camera that draws the world (everything but the pooled tiles and the sky).</summary>
    private static Camera WorldCamera(GameObject go)
    {
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 57f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 320f;
        // Clears depth only, which keeps the sky camera's picture behind the world. Clearing
        // colour here would wipe the sky.
        cam.clearFlags = CameraClearFlags.Depth;
        // The mask is the inverse of two layer bits, so an object on a newly added layer is drawn
        // unless its bit is put in here too.
        cam.cullingMask = ~((1 << ChaseSceneLayers.Ignore) | (1 << ChaseSceneLayers.Sky));
        return cam;
    }

    /// <summary>A sky part: centred on the camera's place, never turned, drawn only by the sky camera.</summary>
    private static MeshRenderer SkyPart(Transform truck, string name, Mesh mesh, Material material)
    {
        // Hung on the truck at the camera's resting place and not on the rig, so sway and shake
        // move the view against the sky. Using CameraOffset keeps the two together when the offset
        // changes.
        var t = Child(truck, name, CameraOffset);
        t.gameObject.layer = ChaseSceneLayers.Sky;
        t.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = t.gameObject.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    private static void BuildRoad(Truck truck, Material horizon)
    {
        var go = new GameObject("RoadTileManager");
        var primary = Child(go.transform, "PostVolume", Vector3.Zero).gameObject.AddComponent<PostEffectVolume>();
        var secondary = Child(go.transform, "PostVolumeSecondary", Vector3.Zero).gameObject.AddComponent<PostEffectVolume>();
        // Starts without influence, so the primary volume alone sets the look until this weight is
        // raised.
        secondary.weight = 0f;

        // Made before the road manager is added, so the description is already among the object's
        // children at that point.
        DescribeDefaultScene(go.transform);

        var road = go.AddComponent<RoadTileManager>();
        road.playerObject = truck.gameObject;
        road.skyBackgroundMat = horizon;
        road.bgTexture = horizon.mainTexture;
        road.volume = primary;
        road.secondaryVolume = secondary;
        road.stoneMilePrefab = Resources.Load<GameObject>(MileStoneModel.StonePath);
    }

    /// <summary>Puts the description of the scene "default" under the road's object.</summary>
    public static SceneInfo DescribeDefaultScene(Transform road)
    {
        // Each call adds another child named "default", so call it once per road object.
        var sceneGo = Child(road, "default", Vector3.Zero).gameObject;
        var scene = sceneGo.AddComponent<SceneInfo>();
        scene.sceneName = RoadTileManager.DefaultSceneName;
        // Turns each terrain name into its path, keeping the order and length of
        // RoadPaths.Terrains.
        scene.pathsToTerrainInfo = Array.ConvertAll(RoadPaths.Terrains, RoadPaths.Terrain);
        scene.pathToStarterTile = RoadPaths.StarterTile;
        scene.pathToDefaultTransitionTile = RoadPaths.DefaultTransitionTile;
        scene.pathToEgyptTransitionTile = RoadPaths.EgyptTransitionTile;
        scene.pathToTransitionTileCover = RoadPaths.TransitionTileCover;
        scene.pathToDefaultTunnelTile = RoadPaths.DefaultTunnelTile;
        scene.pathToEgyptTunnelTile = RoadPaths.EgyptTunnelTile;
        scene.defaultBearOutfit = BearOutfits.OutfitName.Default;
        scene.allowedOutfits = [BearOutfits.OutfitName.Default, BearOutfits.OutfitName.Biker, BearOutfits.OutfitName.Cowboy, BearOutfits.OutfitName.Lumberjack];
        // The same colour as the fog in SetUpLightAndFog and the sky camera's background; change
        // them together or distant road will stand out against the horizon.
        scene.fogColor = SkyTextures.Horizon;
        scene.processProfile = WarmLook();
        scene.pathToMusic = "Track1";
        scene.musicVol = 0.3f;
        return scene;
    }

    private static PostEffectProfile WarmLook()
    {
        var look = new PostEffectProfile("Chase warm");
        look.settings.vignette = new VignetteSettings { weight = 1f, intensity = 0.28f, smoothness = 0.6f, color = Color.black };
        look.settings.grading = new ColorGradingSettings { weight = 1f, exposure = 0.04f, contrast = 0.1f, saturation = 0.18f, colorFilter = new Color(1f, 0.98f, 0.93f) };
        // Bloom is also set on the camera's own effect component in BuildCameras, with the same
        // 0.8 threshold but a strength of 0.5, so tuning one leaves the other as it was.
        look.settings.bloom = new BloomSettings { weight = 1f, threshold = 0.8f, intensity = 0.45f };
        return look;
    }

    /// <summary>
    /// Parents without keeping the world position, then sets the local one, so the position given
    /// is always in the parent's space and the child follows its turn.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }
}
