namespace Dunmorrow.Engine;

/// <summary>
/// Surface properties shared by colliders. A compound body uses the material of its first collider
/// for all of its contacts, because the solver keeps one friction and one restitution per body.
/// </summary>
public sealed class PhysicMaterial : IAsset
{
    private float dynamic = 0.6f;
    private float staticValue = 0.6f;
    private float bounce;

    public PhysicMaterial(string name = "")
    {
        this.name = name;
    }

    public PhysicMaterial(PhysicMaterial source)
    {
        name = source.name;
        dynamic = source.dynamic;
        staticValue = source.staticValue;
        bounce = source.bounce;
    }

    public string name { get; set; }

    /// <summary>Friction while sliding, 0 (ice) and up.</summary>
    public float dynamicFriction
    {
        get => dynamic;
        set { dynamic = Sanitize(value, 0f, float.MaxValue); Changed(); }
    }

    /// <summary>Friction at rest, 0 and up.</summary>
    public float staticFriction
    {
        get => staticValue;
        set { staticValue = Sanitize(value, 0f, float.MaxValue); Changed(); }
    }

    /// <summary>0 for no bounce, 1 for a bounce without loss.</summary>
    public float bounciness
    {
        get => bounce;
        set { bounce = Sanitize(value, 0f, 1f); Changed(); }
    }

    /// <summary>Bumped on every change so bodies using the material pick it up.</summary>
    public int Version { get; private set; }

    private static int changes;

    /// <summary>Counts changes to any material, or to which material a collider uses: a step looks at
    /// the bodies' materials only when it moved, so sleeping bodies cost nothing.</summary>
    internal static int Changes => Volatile.Read(ref changes);

    internal static void NoteChange() => Interlocked.Increment(ref changes);

    private void Changed()
    {
        Version++;
        NoteChange();
    }

    private static float Sanitize(float value, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : min;

    public override string ToString() => name;
}
