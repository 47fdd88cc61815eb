using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// Merges the meshes of its parts into one mesh on its own object and hides the parts. Each part's mesh
/// is placed where the part stands as seen from the combiner's own object (its world placement taken
/// into the combiner's space): for a combiner standing unturned and unscaled that is its world position
/// less the combiner's, its world rotation and its scale; a turned one (a digit under a stone's turned
/// anchor) keeps its parts in place instead of turning them twice.
/// </summary>
public class iMeshCombiner : Behaviour
{
    /// <summary>One part: its mesh holder and its renderer. Plain data, so a copied combiner refers to
    /// its own copy's parts.</summary>
    [Serializable]
    public sealed class DataStruct
    {
        public DataStruct()
        {
        }

        public MeshFilter? iFilter;
        public Renderer? iRender;

        public DataStruct(MeshFilter? filter, Renderer? render)
        {
            iFilter = filter;
            iRender = render;
        }
    }

    public DataStruct[] combiners = [];

    /// <summary>Merge again every frame.</summary>
    public bool doUpdate;

    /// <summary>Leave the combiner's own renderer as the scene set it.</summary>
    public bool dontActiveRender;

    /// <summary>Merge as soon as the component is created.</summary>
    public bool doOnAwake;

    /// <summary>Merge only the first time.</summary>
    public bool doOnlyOnce;

    /// <summary>A merge has happened.</summary>
    public bool executed;

    public MeshFilter? m_filter;
    public Renderer? m_renderer;
    public Vector3 lastPosition;

    protected override void Awake()
    {
        m_filter = GetComponent<MeshFilter>();
        m_renderer = GetComponent<Renderer>();
        foreach (var part in combiners)
            if (EngineObject.IsAlive(part.iRender)) part.iRender!.enabled = false;
        if (!dontActiveRender && EngineObject.IsAlive(m_renderer)) m_renderer!.enabled = true;
        if (doOnAwake) Combine();
    }

    private Mesh? merged;

    /// <summary>Merges again, unless only once and done: then the mesh of that merge comes back, since
    /// disabling took it off and an object merged once must not come back empty.</summary>
    protected override void OnEnable()
    {
        if (doOnlyOnce && executed)
        {
            if (EngineObject.IsAlive(m_filter) && merged is not null) m_filter!.sharedMesh = merged;
            return;
        }
        Combine();
    }

    protected override void Update()
    {
        if (doUpdate) CombineUnlessDone();
    }

    protected override void OnDisable()
    {
        if (EngineObject.IsAlive(m_filter)) m_filter!.sharedMesh = null;
    }

    private void CombineUnlessDone()
    {
        if (doOnlyOnce && executed) return;
        Combine();
    }

    /// <summary>A new mesh of every part that has one, each part's renderer hidden.</summary>
    public void Combine()
    {
        var parts = new List<CombineInstance>(combiners.Length);
        var toCombiner = transform.worldToLocalMatrix;
        foreach (var part in combiners)
        {
            var filter = part.iFilter;
            if (!EngineObject.IsAlive(filter) || filter!.sharedMesh is null) continue;
            var matrix = filter.transform.localToWorldMatrix * toCombiner;
            parts.Add(new CombineInstance { mesh = filter.sharedMesh, transform = matrix });
            if (EngineObject.IsAlive(part.iRender)) part.iRender!.enabled = false;
        }
        var mesh = new Mesh(name + " combined");
        mesh.CombineMeshes(parts.ToArray());
        if (EngineObject.IsAlive(m_filter))
        {
            var previous = m_filter!.sharedMesh;
            m_filter.sharedMesh = mesh;
            // The mesh a merge replaces was this combiner's own.
            if (previous is not null && executed && !ReferenceEquals(previous, mesh)) previous.OnUnloaded();
        }
        merged = mesh;
        executed = true;
    }
}

/// <summary>A marker with no behaviour.</summary>
public class iMeshCombinerUpdate : Behaviour
{
}
