namespace Dunmorrow.Engine;

/// <summary>
/// Something the renderer draws. It joins the host's <see cref="RenderRegistry"/> while it is enabled
/// and its object is active in a live scene, and leaves it otherwise; headless hosts never look at it.
/// <see cref="material"/> makes a per-renderer copy of the shared material on first use;
/// <see cref="sharedMaterial"/> never copies.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] materialList = [null];
    private bool ownsFirstMaterial;
    private bool enabledFlag = true;
    private bool hierarchyActive;
    internal RenderRegistry? registry;
    internal int registryIndex = -1;

    public bool receiveShadows = true;
    public bool castShadows = true;

    /// <summary>Draw order inside the same render queue; lower draws first.</summary>
    public int sortingOrder;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            RefreshRegistration();
        }
    }

    /// <summary>Registered with the renderer this frame (enabled and active).</summary>
    public bool isVisible => registry is not null;

    public Material? sharedMaterial
    {
        get => materialList.Length > 0 ? materialList[0] : null;
        set
        {
            if (materialList.Length == 0) materialList = new Material?[1];
            materialList[0] = value;
            ownsFirstMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on first use.</summary>
    public Material? material
    {
        get
        {
            var shared = sharedMaterial;
            if (shared is null || ownsFirstMaterial) return shared;
            var own = new Material(shared);
            materialList[0] = own;
            ownsFirstMaterial = true;
            return own;
        }
        set
        {
            sharedMaterial = value;
            ownsFirstMaterial = value is not null;
        }
    }

    /// <summary>A copy of the material list; assigning replaces it (an empty list draws nothing).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])materialList.Clone();
        set
        {
            materialList = value is null ? [] : (Material?[])value.Clone();
            ownsFirstMaterial = false;
        }
    }

    /// <summary>The material list with the first made this renderer's own, like <see cref="material"/>.
    /// Meshes have a single sub-mesh, so only the first material is drawn.</summary>
    public Material?[] materials
    {
        get
        {
            _ = material;
            return (Material?[])materialList.Clone();
        }
        set => sharedMaterials = value;
    }

    /// <summary>The first material without copying it (what the batcher reads each frame).</summary>
    internal Material? DrawMaterial => materialList.Length > 0 ? materialList[0] : null;

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        hierarchyActive = active;
        RefreshRegistration();
    }

    protected internal override void OnComponentDestroyed()
    {
        hierarchyActive = false;
        RefreshRegistration();
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not Renderer r) return;
        enabledFlag = r.enabledFlag;
        // The copy shares the source's materials; it makes its own only when asked.
        materialList = (Material?[])r.materialList.Clone();
        ownsFirstMaterial = false;
    }

    private void RefreshRegistration()
    {
        bool want = enabledFlag && hierarchyActive && !IsDestroyed;
        if (want && registry is null)
        {
            var host = EngineHost.Current;
            if (host is null) return;
            host.Rendering.AddRenderer(this);
        }
        else if (!want && registry is not null)
        {
            registry.RemoveRenderer(this);
        }
    }
}
