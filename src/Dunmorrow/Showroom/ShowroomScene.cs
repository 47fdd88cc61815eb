/*
 * Builds the whole scene from code, with no asset files read here. Register hands Build to the
 * host under SceneName; Build sets fog and ambient light, makes the main camera and the lights,
 * then lets BuildRoad, BuildRoadside and BuildShowcase fill the world through Place. They share
 * one frame of reference: the road is centred on x = 0, runs along positive z and lies at y = 0.
 * BuildPreview sets up a separate model and camera on PreviewLayer and returns the texture they
 * draw into, which Build passes to the panel.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Showroom;

/// <summary>
/// A small scene of the executable that shows what the renderer does while the game's own scenes are
/// being built: a lit, bending road with lane stripes, trees, posts and 200 cones (one instanced group
/// each), a few primitives, a spark burst, post effects and an interface panel.
/// </summary>
public static class ShowroomScene
{
    public const string SceneName = "Showroom";
    /// <summary>
    /// Planes, edge lines and side offsets are derived from these two sizes, but the loops below
    /// use fixed counts and steps. A longer road therefore needs larger counts as well: 110 stripes
    /// at a step of 8 end at z = 862 whatever RoadLength is.
    /// </summary>
    public const float RoadLength = 900f;
    public const float RoadWidth = 10f;

    /// <summary>The layer of the preview model, seen only by the preview camera.</summary>
    public const int PreviewLayer = 11;

    /// <summary>
    /// Passes the method itself, not a finished scene, so the host decides when the objects are
    /// made.
    /// </summary>
    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, Build);

    private static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.72f, 0.82f, 0.93f);
        // Linear fog starts at 70 units and is complete at 320, well before the far clip plane at
        // 1200, so distant geometry has faded out long before it could be cut off.
        RenderSettings.fogStartDistance = 70f;
        RenderSettings.fogEndDistance = 320f;
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.5f);

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        // The background must equal the fog colour: fully fogged objects then melt into it instead
        // of standing out as flat shapes against the sky.
        cam.backgroundColor = RenderSettings.fogColor;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1200f;
        cam.fieldOfView = 60f;
        // Every layer except 11. Without this the main camera could also draw the preview model
        // whenever it came into view.
        cam.cullingMask = ~(1 << PreviewLayer);
        camGo.AddComponent<ShowroomDriver>();

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = 0.9f;
        sun.transform.rotation = QuaternionExt.Euler(50f, -35f, 0f);

        var lamp = new GameObject("Lamp");
        var point = lamp.AddComponent<Light>();
        point.type = LightType.Point;
        point.color = new Color(1f, 0.6f, 0.25f);
        point.intensity = 1.5f;
        point.range = 14f;
        lamp.transform.position = new Vector3(-3f, 2.5f, 34f);

        BuildRoad();
        BuildRoadside();
        BuildShowcase();

        new GameObject("Bend").AddComponent<ShowroomBend>();
        new GameObject("Sparks").AddComponent<ShowroomSparks>().transform.position = new Vector3(1.5f, 0.3f, 34f);
        var panel = new GameObject("Panel").AddComponent<ShowroomPanel>();
        // The panel shows whatever the preview camera draws, so it only needs the render texture
        // and no reference to the model.
        panel.preview = BuildPreview();

        var look = new PostEffectProfile("Showroom look");
        look.settings.vignette = new VignetteSettings { weight = 1f, intensity = 0.35f, smoothness = 0.55f, color = Color.black };
        look.settings.grading = new ColorGradingSettings { weight = 1f, exposure = 0.05f, contrast = 0.12f, saturation = 0.15f, colorFilter = new Color(1f, 0.98f, 0.94f) };
        look.settings.bloom = new BloomSettings { weight = 1f, threshold = 0.72f, intensity = 0.55f };
        var volume = new GameObject("Post").AddComponent<PostEffectVolume>();
        volume.profile = look;
    }

    private static void BuildRoad()
    {
        var asphaltTex = ProceduralTextures.ValueNoise(128, 128, 6f, 11, new Color(0.28f, 0.28f, 0.3f), new Color(0.4f, 0.4f, 0.42f), 3, "Asphalt");
        // One texture repeat covers 10 units in both directions: 1 across the width of 10 and 900
        // / 10 = 90 along the length. Changing RoadWidth alone would stretch the asphalt sideways.
        var asphalt = new Material("Lit", "Asphalt") { mainTexture = asphaltTex, mainTextureScale = new Vector2(1f, RoadLength / 10f) };
        // The middle lies at z = 450 - 20 = 430, so the road runs from -20 to 880 and starts a
        // little behind the origin. The 150 segments give a row of vertices every 6 units; a mesh
        // can only curve where it has vertices, so fewer rows would make the bend look angular.
        Place(MeshBuilders.Plane(RoadWidth, RoadLength, 2, 150, name: "Road"), asphalt, new Vector3(0, 0, RoadLength / 2 - 20f));

        var grassTex = ProceduralTextures.PerlinNoise(128, 128, 16f, 5, new Color(0.3f, 0.52f, 0.22f), new Color(0.45f, 0.66f, 0.3f), 3, "Grass");
        var grass = new Material("Lit", "Grass") { mainTexture = grassTex, mainTextureScale = new Vector2(4f, RoadLength / 20f) };
        var field = MeshBuilders.Plane(80f, RoadLength, 2, 150, name: "Field");
        // Half the field's width of 80 is added to half the road's width, so the inner edge meets
        // the road edge at x = -5. The grass sits 0.02 lower, so the surfaces don't flicker where
        // they meet.
        Place(field, grass, new Vector3(-RoadWidth / 2 - 40f, -0.02f, RoadLength / 2 - 20f));
        Place(field, grass, new Vector3(RoadWidth / 2 + 40f, -0.02f, RoadLength / 2 - 20f));

        var stripeMesh = MeshBuilders.Plane(0.18f, 3f, name: "Stripe");
        var paint = new Material("Unlit", "Lane paint") { color = new Color(0.95f, 0.93f, 0.85f) };
        for (int i = 0; i < 110; i++)
        {
            float z = -10f + i * 8f;
            // A sixth of the width to each side of the centre splits the road into three equal
            // lanes: lines at about -1.67 and 1.67 on a road from -5 to 5. The height of 0.01
            // keeps the paint from fighting with the asphalt for the same depth.
            Place(stripeMesh, paint, new Vector3(-RoadWidth / 6f, 0.01f, z));
            Place(stripeMesh, paint, new Vector3(RoadWidth / 6f, 0.01f, z));
        }
        var edgeMesh = MeshBuilders.Plane(0.15f, RoadLength, 1, 150, name: "Edge line");
        Place(edgeMesh, paint, new Vector3(-RoadWidth / 2 + 0.3f, 0.01f, RoadLength / 2 - 20f));
        Place(edgeMesh, paint, new Vector3(RoadWidth / 2 - 0.3f, 0.01f, RoadLength / 2 - 20f));
    }

    private static void BuildRoadside()
    {
        // The fixed seed gives the same trees on each build. The layout also depends on the order
        // of the draws, x, then z, then scale, left side before right, so an extra draw in the
        // loop moves the trees that follow.
        var rnd = new RandomGenerator(42);
        var trunk = MeshBuilders.Cylinder(0.25f, 2f, 8, name: "Trunk");
        var crown = MeshBuilders.Cone(1.6f, 4f, 10, name: "Crown");
        var bark = new Material("Lit", "Bark") { color = new Color(0.45f, 0.3f, 0.18f) };
        var leaves = new Material("Lit", "Leaves") { color = new Color(0.2f, 0.45f, 0.2f) };
        for (int i = 0; i < 70; i++)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // Trees stand 9 to 23 units from the centre line, which leaves at least 4 units
                // free beside the road.
                float x = side * (RoadWidth / 2 + 4f + rnd.Range(0f, 14f));
                float z = -10f + i * 12.5f + rnd.Range(-3f, 3f);
                float s = rnd.Range(0.8f, 1.4f);
                // The trunk is 2 high and placed by its middle, so a height of 1 * s keeps its
                // foot on the ground at any scale. The crown's middle at 3.6 * s puts its base at
                // 1.6 * s, which sinks it 0.4 * s into the trunk and leaves no gap.
                var root = Place(trunk, bark, new Vector3(x, 1f * s, z));
                root.transform.localScale = new Vector3(s);
                var top = Place(crown, leaves, new Vector3(x, 3.6f * s, z));
                top.transform.localScale = new Vector3(s);
            }
        }

        var postMesh = MeshBuilders.Box(new Vector3(0.15f, 1f, 0.15f), name: "Post");
        var postPaint = new Material("Lit", "Post paint") { color = new Color(0.92f, 0.92f, 0.9f) };
        for (int i = 0; i < 150; i++)
        {
            float z = -10f + i * 6f;
            Place(postMesh, postPaint, new Vector3(-RoadWidth / 2 - 0.6f, 0.5f, z));
            Place(postMesh, postPaint, new Vector3(RoadWidth / 2 + 0.6f, 0.5f, z));
        }

        // 200 identical cones: one instanced draw call.
        var coneMesh = MeshBuilders.Cone(0.3f, 0.75f, 12, name: "Traffic cone");
        var coneOrange = new Material("Lit", "Cone orange") { color = new Color(1f, 0.45f, 0.08f) };
        for (int i = 0; i < 200; i++)
        {
            float z = 8f + i * 4f;
            // Even cones go left and odd ones right, at x = -4.1 and 4.1, so each side has a cone
            // every 8 units. The shared mesh and material are what let them form one group.
            float x = (i % 2 == 0 ? -1 : 1) * (RoadWidth / 2 - 0.9f);
            Place(coneMesh, coneOrange, new Vector3(x, 0.375f, z));
        }
    }

    private static void BuildShowcase()
    {
        Place(MeshBuilders.Sphere(1f, 32, 20, name: "Sphere"), new Material("Lit", "Red") { color = new Color(0.9f, 0.18f, 0.15f) }, new Vector3(-RoadWidth / 2 - 3f, 1f, 22f));
        Place(MeshBuilders.RoundedBox(new Vector3(1.8f, 1.8f, 1.8f), 0.35f, 4, name: "Rounded box"), new Material("Lit", "Blue") { color = new Color(0.2f, 0.42f, 0.95f) }, new Vector3(RoadWidth / 2 + 3f, 0.9f, 28f));
        var torus = Place(MeshBuilders.Torus(1.1f, 0.35f, 32, 14, name: "Torus"), new Material("Lit", "Yellow") { color = new Color(0.98f, 0.8f, 0.15f) }, new Vector3(-RoadWidth / 2 - 3.5f, 1.6f, 46f));
        torus.transform.rotation = QuaternionExt.Euler(90f, 0f, 0f);
        torus.AddComponent<ShowroomSpinner>();
        Place(MeshBuilders.Capsule(0.6f, 2.4f, 20, 6, name: "Capsule"), new Material("Lit", "Purple") { color = new Color(0.6f, 0.3f, 0.85f) }, new Vector3(RoadWidth / 2 + 3.2f, 1.2f, 52f));

        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, alternate between the outer radius 1.2 and the inner
            // 0.5, which gives five tips. Point 0 is (0, 1.2), straight up; point 1 is about
            // (0.29, 0.40), so the outline runs clockwise with x to the right and y up.
            float a = i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 1.2f : 0.5f;
            star.Add(new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r));
        }
        var starGo = Place(ProfileMeshes.Extrude(star, 0.4f, name: "Star"), new Material("Lit", "Gold") { color = new Color(1f, 0.7f, 0.2f), }, new Vector3(RoadWidth / 2 + 3f, 2.2f, 64f));
        starGo.AddComponent<ShowroomSpinner>();

        // A guard rail lofted along a gentle curve beside the road.
        var path = new Spline(new[] { new Vector3(-RoadWidth / 2 - 1.4f, 0, 70f), new Vector3(-RoadWidth / 2 - 1.8f, 0, 100f), new Vector3(-RoadWidth / 2 - 1.2f, 0, 130f), new Vector3(-RoadWidth / 2 - 1.6f, 0, 160f) });
        // A closed rectangle, 0.2 wide and from 0.55 to 0.85 high, swept along the path. The path
        // points are already world positions, so the finished mesh is placed at zero; any other
        // position would shift the rail twice.
        var rail = new[] { new Vector2(-0.1f, 0.55f), new Vector2(-0.1f, 0.85f), new Vector2(0.1f, 0.85f), new Vector2(0.1f, 0.55f) };
        Place(ProfileMeshes.Loft(rail, path, 60, closedProfile: true, name: "Guard rail"), new Material("Lit", "Steel") { color = new Color(0.75f, 0.78f, 0.82f) }, Vector3.Zero);

        var glowMat = new Material("Additive", "Lamp glow") { color = new Color(1f, 0.7f, 0.3f, 0.8f) };
        // The bulb is only the visible glow. The light itself is the Lamp object made in Build at
        // the same position, so the two must be moved together.
        Place(MeshBuilders.Sphere(0.35f, 16, 10, name: "Lamp bulb"), glowMat, new Vector3(-3f, 2.5f, 34f));
    }

    /// <summary>A model on its own layer, far below the road, filmed into a texture for the panel.</summary>
    private static RenderTexture BuildPreview()
    {
        var target = new RenderTexture(192, 192, 16, "Preview");
        // At 200 units down, the model is far outside the lamp's range of 14. The preview camera
        // stands about 4 units from it, nearer than the fog start of 70, so the picture stays free
        // of fog.
        var origin = new Vector3(0, -200f, 0);
        var model = Place(MeshBuilders.RoundedBox(new Vector3(1.4f, 1.4f, 1.4f), 0.3f, 3, name: "Preview box"), new Material("Lit", "Preview paint") { color = new Color(1f, 0.55f, 0.2f) }, origin);
        model.layer = PreviewLayer;
        model.transform.rotation = QuaternionExt.Euler(25f, 30f, 0f);
        model.AddComponent<ShowroomSpinner>().degreesPerSecond = 70f;
        var camGo = new GameObject("Preview Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.cullingMask = 1 << PreviewLayer;
        cam.backgroundColor = new Color(0.1f, 0.13f, 0.18f);
        cam.fieldOfView = 35f;
        cam.targetTexture = target;
        cam.depth = -1;
        camGo.transform.position = origin + new Vector3(0, 0.6f, -4f);
        // Has to follow the position, because the viewing direction is computed from it: here (0,
        // -0.6, 4), slightly downwards.
        camGo.transform.rotation = QuaternionExt.LookRotation(origin - camGo.transform.position);
        return target;
    }

    /// <summary>
    /// Mesh and material are assigned as shared references, so calls with the same pair yield
    /// objects that can be drawn as one group, and a later change to the material shows on all of
    /// them. The object takes its name from the mesh.
    /// </summary>
    private static GameObject Place(Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(mesh.name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = position;
        return go;
    }
}
