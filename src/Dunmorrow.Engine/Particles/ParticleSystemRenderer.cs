namespace Dunmorrow.Engine;

/// <summary>How a system's particles are drawn: camera-facing quads with one shared material, in
/// no particular order (the effects are additive or soft, so depth order does not matter).</summary>
public sealed class ParticleSystemRenderer
{
    public bool enabled { get; set; } = true;

    public Material? material { get; set; }

    /// <summary>The same as <see cref="material"/>: particle materials are always shared.</summary>
    public Material? sharedMaterial
    {
        get => material;
        set => material = value;
    }

    internal void CopyFrom(ParticleSystemRenderer s)
    {
        enabled = s.enabled;
        material = s.material;
    }
}
