using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// What a camera last drew into its own target, so that a picture that would come out the same is
/// not drawn again (a menu's portrait of a model costs a clear, a framebuffer switch and the model's
/// pixels every frame). A new picture is drawn when the view or the light changed (the scene values
/// the renderer passes, compared exactly), when a mesh, a material, a tint or the set of models
/// changed, or when a model moved since the kept picture by at least <see cref="StillPixels"/> of
/// its target (orthographic cameras; any move counts for a perspective one). Moves are measured
/// against the kept picture, not the last frame, so a slow drift still redraws once it shows.
/// A picture whose target was out of use (camera switched off, target made again) is drawn anew.
/// Warm checks allocate nothing.
/// </summary>
public sealed class TargetPicture
{
    /// <summary>A move below a pixel of the picture leaves every edge where it was drawn, near enough.</summary>
    public const float StillPixels = 1f;

    private record struct KeptGroup(Mesh mesh, int meshVersion, Material material, int materialVersion, float reach, int first, int count);

    private float[] scene = new float[64];
    private int sceneCount;
    private readonly List<KeptGroup> groups = new(4);
    private Matrix4x4[] instances = new Matrix4x4[16];
    private object? target;
    private int checkedFrame = int.MinValue;
    private bool kept;

    /// <summary>Whether a picture of these scene values and groups, into this target in this frame,
    /// would differ from the one kept. <paramref name="worldPerPixel"/> is how much of the world one
    /// pixel of the target covers (0: any move counts).</summary>
    public bool Differs(object target, int frame, ReadOnlySpan<float> sceneValues, IReadOnlyList<RenderGroup> drawn, float worldPerPixel)
    {
        bool continuous = frame == checkedFrame + 1;
        checkedFrame = frame;
        if (!kept || !continuous || !ReferenceEquals(target, this.target)) return true;
        if (!sceneValues.SequenceEqual(scene.AsSpan(0, sceneCount))) return true;
        if (drawn.Count != groups.Count) return true;
        float still = StillPixels * worldPerPixel;
        for (int g = 0; g < drawn.Count; g++)
        {
            var now = drawn[g];
            var was = groups[g];
            if (!ReferenceEquals(now.mesh, was.mesh) || now.mesh.Version != was.meshVersion
                || !ReferenceEquals(now.material, was.material) || now.material.Version != was.materialVersion
                || now.count != was.count) return true;
            var current = now.Instances;
            for (int i = 0; i < current.Length; i++)
                if (Moved(current[i], instances[was.first + i], was.reach, still)) return true;
        }
        return false;
    }

    /// <summary>Keeps what was just drawn as the picture the next frames are compared with.</summary>
    public void Keep(object target, ReadOnlySpan<float> sceneValues, IReadOnlyList<RenderGroup> drawn)
    {
        this.target = target;
        if (scene.Length < sceneValues.Length) scene = new float[sceneValues.Length];
        sceneValues.CopyTo(scene);
        sceneCount = sceneValues.Length;
        groups.Clear();
        int total = 0;
        for (int g = 0; g < drawn.Count; g++) total += drawn[g].count;
        if (instances.Length < total) instances = new Matrix4x4[Math.Max(total, instances.Length * 2)];
        int at = 0;
        for (int g = 0; g < drawn.Count; g++)
        {
            var group = drawn[g];
            var b = group.mesh.bounds;
            var far = Vector3.Max(Vector3.Abs(b.min), Vector3.Abs(b.max));
            groups.Add(new KeptGroup(group.mesh, group.mesh.Version, group.material, group.material.Version, MathF.Max(far.X, MathF.Max(far.Y, far.Z)), at, group.count));
            group.Instances.CopyTo(instances.AsSpan(at));
            at += group.count;
        }
        kept = true;
    }

    /// <summary>The next check draws anew (something the comparison cannot see changed the picture).</summary>
    public void Forget() => kept = false;

    /// <summary>
    /// Whether any point of the mesh (coordinates within <paramref name="reach"/> of its origin) lands
    /// at least <paramref name="still"/> away from where the kept instance put it, or the tint changed.
    /// Instances are packed for GL: rows 1-3 are the model's rows with the move last, row 4 the tint.
    /// </summary>
    internal static bool Moved(in Matrix4x4 now, in Matrix4x4 was, float reach, float still)
    {
        if (now.M41 != was.M41 || now.M42 != was.M42 || now.M43 != was.M43 || now.M44 != was.M44) return true;
        var d = now - was;
        float x = ((MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13)) * reach) + MathF.Abs(d.M14);
        float y = ((MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)) * reach) + MathF.Abs(d.M24);
        float z = ((MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33)) * reach) + MathF.Abs(d.M34);
        float moved = MathF.Sqrt((x * x) + (y * y) + (z * z));
        return moved > 0f && moved >= still;
    }
}
