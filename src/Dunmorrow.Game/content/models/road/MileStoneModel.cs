using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Materials;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Models.Road;

/// <summary>
/// The stone of every tenth wave and its digits. The stone is a round-topped granite milestone on the
/// right of the road (as the camera sees it), its carved face toward the camera (+x), with a red
/// pennant on top. Its parts are merged into one mesh when it is set up (<see cref="MeshCombiner"/>).
/// Each digit is a chunky gold numeral on a dark inlay, built from bars that merge into one mesh per
/// digit object (<see cref="iMeshCombiner"/>); copies of the same digit then share that mesh by name
/// (<see cref="MeshManageObject"/>), so every "0" on the road draws in one instanced group.
/// </summary>
public static class MileStoneModel
{
    public const string StonePath = "Road/Markers/StoneMile";
    public const string DigitFolder = "Road/Markers/Digit_";

    /// <summary>The stone is drawn at this size: big enough that the number reads as the truck passes.</summary>
    private const float S = 1.75f;

    /// <summary>Where the stone stands from the road's centre line, across z (screen right).</summary>
    public const float SideOffset = 10f;

    /// <summary>Height of the number's middle above the ground.</summary>
    public const float NumberHeight = 2.05f * S;

    /// <summary>Local x of the stone's face: the number sits just in front of it.</summary>
    public const float FaceX = 0.46f * S;

    public const float DigitHeight = 1.05f * S;
    public const float DigitWidth = 0.62f * S;
    public const float DigitSpacing = 0.82f * S;

    private static readonly Color Granite = new(0.6f, 0.6f, 0.62f);
    private static readonly Color GraniteDark = new(0.46f, 0.46f, 0.5f);
    private static readonly Color Moss = new(0.32f, 0.5f, 0.22f);
    private static readonly Color Plaque = new(0.86f, 0.82f, 0.72f);
    private static readonly Color Gold = new(1f, 0.8f, 0.22f);
    private static readonly Color Inlay = new(0.2f, 0.16f, 0.12f);
    private static readonly Color Pennant = new(0.9f, 0.18f, 0.12f);

    public static void Register(ResourceRegistry resources)
    {
        for (int d = 0; d < 10; d++)
        {
            int digit = d;
            resources.Register(DigitFolder + digit, () => MakeDigit(digit));
        }
        resources.Register(StonePath, MakeStone);
    }

    private static GameObject MakeStone()
    {
        var root = new GameObject("StoneMileMarker");
        var marker = root.AddComponent<StoneMileMarker>();

        var body = Child(root.transform, "Body", new Vector3(0f, 0f, SideOffset));
        body.AddComponent<MeshFilter>();
        body.AddComponent<MeshRenderer>();
        body.AddComponent<MeshCombiner>();
        Part(body.transform, "Base", Box(new Vector3(1.3f, 0.45f, 2.6f) * S, GraniteDark), new Vector3(0f, 0.22f, 0f) * S);
        Part(body.transform, "Slab", Box(new Vector3(0.9f, 2.4f, 2.1f) * S, Granite), new Vector3(0f, 1.6f, 0f) * S);
        Part(body.transform, "Crown", MeshBuilders.Cylinder(1.05f * S, 0.9f * S, 14, true, Granite, "Stone crown"), new Vector3(0f, 2.8f, 0f) * S, new Vector3(0f, 0f, 90f));
        Part(body.transform, "Plaque", Box(new Vector3(0.08f, 1.5f, 1.75f) * S, Plaque), new Vector3(FaceX - 0.02f * S, NumberHeight, 0f));
        Part(body.transform, "MossA", Box(new Vector3(1.36f, 0.18f, 0.9f) * S, Moss), new Vector3(0f, 0.5f, -0.7f) * S);
        Part(body.transform, "MossB", Box(new Vector3(0.7f, 0.14f, 0.6f) * S, Moss), new Vector3(0.35f, 0.52f, 0.8f) * S);
        Part(body.transform, "Pole", Box(new Vector3(0.08f, 1.5f, 0.08f) * S, new Color(0.4f, 0.3f, 0.2f)), new Vector3(0f, 4.4f, 0f) * S);
        Part(body.transform, "Flag", Box(new Vector3(0.05f, 0.5f, 0.8f) * S, Pennant), new Vector3(0f, 4.85f, 0.42f) * S);

        var anchor = Child(root.transform, "NumberSpawnPoint", new Vector3(FaceX + 0.03f * S, NumberHeight, SideOffset));
        // Local +x points to the left of the screen: the first digit sits there and the number reads on.
        anchor.transform.localRotation = QuaternionExt.Euler(0f, 90f, 0f);
        marker.numberSpawnPoint = anchor.transform;
        marker.digitSpacing = DigitSpacing;
        marker.digitScale = 1f;
        marker.centerDigits = true;
        var digits = new GameObject?[10];
        for (int d = 0; d < 10; d++) digits[d] = Resources.Load<GameObject>(DigitFolder + d);
        marker.numberPrefabs = digits;
        return root;
    }

    /// <summary>Bars of a seven-segment numeral, drawn in the anchor's frame: x runs to the screen's
    /// left, so a bar on the numeral's right sits at negative x; the face looks along +z (the camera).</summary>
    private static readonly bool[][] Segments =
    [
        // a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle)
        [true, true, true, true, true, true, false],
        [false, true, true, false, false, false, false],
        [true, true, false, true, true, false, true],
        [true, true, true, true, false, false, true],
        [false, true, true, false, false, true, true],
        [true, false, true, true, false, true, true],
        [true, false, true, true, true, true, true],
        [true, true, true, false, false, false, false],
        [true, true, true, true, true, true, true],
        [true, true, true, true, false, true, true],
    ];

    private static GameObject MakeDigit(int digit)
    {
        var root = new GameObject("Digit_" + digit);
        root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>().sharedMaterial = WorldMaterials.Props;
        var combiner = root.AddComponent<iMeshCombiner>();
        combiner.doOnAwake = true;
        combiner.doOnlyOnce = true;
        root.AddComponent<MeshManageObject>();
        root.AddComponent<SharedMeshOnStart>();

        const float w = DigitWidth, h = DigitHeight, t = 0.17f * S, depth = 0.1f * S;
        var parts = new List<iMeshCombiner.DataStruct>();
        void Bar(string name, float sx, float sy, float width, float height)
        {
            // Screen x to local x: mirrored, see above.
            var go = Part(root.transform, name, Box(new Vector3(width, height, depth), Gold), new Vector3(-sx, sy, depth / 2f + 0.01f));
            parts.Add(new iMeshCombiner.DataStruct(go.GetComponent<MeshFilter>(), go.GetComponent<Renderer>()));
        }
        var on = Segments[digit];
        float half = h / 2f;
        if (on[0]) Bar("a", 0f, half - t / 2f, w, t);
        if (on[1]) Bar("b", w / 2f - t / 2f, half / 2f, t, half);
        if (on[2]) Bar("c", w / 2f - t / 2f, -half / 2f, t, half);
        if (on[3]) Bar("d", 0f, -half + t / 2f, w, t);
        if (on[4]) Bar("e", -w / 2f + t / 2f, -half / 2f, t, half);
        if (on[5]) Bar("f", -w / 2f + t / 2f, half / 2f, t, half);
        if (on[6]) Bar("g", 0f, 0f, w, t);
        var inlay = Part(root.transform, "Inlay", Box(new Vector3(w + 0.14f, h + 0.14f, 0.02f), Inlay), new Vector3(0f, 0f, 0.01f));
        parts.Add(new iMeshCombiner.DataStruct(inlay.GetComponent<MeshFilter>(), inlay.GetComponent<Renderer>()));
        combiner.combiners = parts.ToArray();
        return root;
    }

    private static Mesh Box(Vector3 size, Color color) => MeshBuilders.Box(size, color, "StonePart");

    private static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 euler = default)
    {
        var go = Child(parent, name, position);
        go.transform.localRotation = QuaternionExt.Euler(euler);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = WorldMaterials.Props;
        return go;
    }

    private static GameObject Child(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go;
    }
}

/// <summary>The scene's binding of a shared mesh: once the object's parts are merged, it registers its
/// mesh by name and takes the shared copy (the first object of a name keeps its copy for all).</summary>
public sealed class SharedMeshOnStart : Behaviour
{
    protected override void Start()
    {
        var share = GetComponent<MeshManageObject>();
        if (share is null) return;
        share.Init();
        share.Activate();
    }
}
