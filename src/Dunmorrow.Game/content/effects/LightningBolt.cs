using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>
/// A jagged bolt of lightning drawn as a flat ribbon from <see cref="from"/> to <see cref="to"/> (in the
/// object's own frame), widening across <see cref="side"/>, with a couple of short forks. It re-jags
/// every <see cref="flicker"/> seconds while shown. A strike (<see cref="holdInWorld"/>) stays where it
/// was switched on even when its parent moves, and goes dark after <see cref="lifetime"/>; an arc with
/// no lifetime crackles for as long as its object is active. The mesh is rebuilt in place: a crackling
/// arc allocates nothing.
/// </summary>
public sealed class LightningBolt : Behaviour
{
    public const int Segments = 12;
    public const int Forks = 2;
    public const int ForkSegments = 4;

    public Vector3 from = new(0f, 12f, 0f);
    public Vector3 to = Vector3.Zero;
    public Vector3 side = Vector3.UnitZ;
    public float width = 0.35f;

    /// <summary>How far the bolt strays from the straight line, as a share of its length.</summary>
    public float jag = 0.08f;

    public float flicker = 0.05f;

    /// <summary>Seconds shown after it is switched on; 0 keeps it on.</summary>
    public float lifetime;

    public bool holdInWorld;
    public Color32 core = new(220, 240, 255, 255);
    public Color32 rim = new(90, 150, 255, 255);

    private const int Points = Segments + 1 + (Forks * (ForkSegments + 1));
    private readonly Vector3[] vertices = new Vector3[Points * 2];
    private readonly Vector2[] uvs = new Vector2[Points * 2];
    private readonly Color32[] colors = new Color32[Points * 2];
    private Mesh? mesh;
    private MeshRenderer? view;
    private Vector3 worldAnchor;
    private float shownFor;
    private float sinceJag;

    protected override void Awake()
    {
        mesh = new Mesh("Lightning");
        var triangles = new int[(Segments + (Forks * ForkSegments)) * 6];
        int t = 0;
        int start = 0;
        AddStrip(triangles, ref t, start, Segments);
        start += Segments + 1;
        for (int f = 0; f < Forks; f++)
        {
            AddStrip(triangles, ref t, start, ForkSegments);
            start += ForkSegments + 1;
        }
        mesh.vertices = vertices;
        mesh.uv = uvs;
        mesh.colors32 = colors;
        mesh.normals = new Vector3[vertices.Length];
        mesh.triangles = triangles;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        view = GetComponent<MeshRenderer>();
    }

    private static void AddStrip(int[] triangles, ref int t, int firstPoint, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            int a = (firstPoint + i) * 2;
            triangles[t++] = a;
            triangles[t++] = a + 2;
            triangles[t++] = a + 1;
            triangles[t++] = a + 1;
            triangles[t++] = a + 2;
            triangles[t++] = a + 3;
        }
    }

    protected override void OnEnable()
    {
        worldAnchor = transform.position;
        shownFor = 0f;
        sinceJag = 0f;
        Jag();
        // A strike lights up when switched on; an arc leaves its renderer to whoever shows and hides it.
        if (lifetime > 0f && IsAlive(view)) view!.enabled = true;
    }

    protected override void LateUpdate()
    {
        if (holdInWorld) transform.position = worldAnchor;
        float dt = Time.deltaTime;
        shownFor += dt;
        if (lifetime > 0f && shownFor >= lifetime)
        {
            if (IsAlive(view) && view!.enabled) view.enabled = false;
            return;
        }
        sinceJag += dt;
        if (sinceJag < flicker || (IsAlive(view) && !view!.enabled)) return;
        sinceJag = 0f;
        Jag();
    }

    /// <summary>A new random path and forks; the ribbon thins toward its end and toward the fork tips.</summary>
    public void Jag()
    {
        if (mesh is null) return;
        var axis = to - from;
        float length = axis.Length();
        var across = Vector3.Normalize(Vector3.Cross(axis, side).LengthSquared() > 1e-6f ? Vector3.Cross(axis, side) : Vector3.UnitX);
        float stray = jag * length;
        int p = 0;
        for (int i = 0; i <= Segments; i++)
        {
            float u = (float)i / Segments;
            var at = Vector3.Lerp(from, to, u);
            if (i > 0 && i < Segments) at += (side * EngineRandom.Range(-stray, stray)) + (across * EngineRandom.Range(-stray, stray) * 0.5f);
            Put(p++, at, width * (1f - (0.5f * u)), u);
        }
        for (int f = 0; f < Forks; f++)
        {
            int baseIndex = EngineRandom.Range(2, Segments - 3);
            var root = vertices[baseIndex * 2] + ((vertices[(baseIndex * 2) + 1] - vertices[baseIndex * 2]) * 0.5f);
            var towards = (Vector3.Normalize(axis) + (side * EngineRandom.Range(-0.9f, 0.9f))) * (length * 0.22f);
            for (int i = 0; i <= ForkSegments; i++)
            {
                float u = (float)i / ForkSegments;
                var at = root + (towards * u);
                if (i > 0) at += side * EngineRandom.Range(-stray, stray) * 0.6f;
                Put(p++, at, width * 0.55f * (1f - u), u);
            }
        }
        mesh.MarkChanged();
        mesh.RecalculateBounds();
    }

    private void Put(int point, Vector3 at, float w, float v)
    {
        var half = side * (w * 0.5f);
        int a = point * 2;
        vertices[a] = at - half;
        vertices[a + 1] = at + half;
        uvs[a] = new Vector2(0f, v);
        uvs[a + 1] = new Vector2(1f, v);
        var c = Lerp(core, rim, v * 0.6f);
        colors[a] = c;
        colors[a + 1] = c;
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)(a.r + ((b.r - a.r) * t)), (byte)(a.g + ((b.g - a.g) * t)), (byte)(a.b + ((b.b - a.b) * t)), (byte)(a.a + ((b.a - a.a) * t)));
}
