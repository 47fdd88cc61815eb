using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>The shared meshes of one weapon kind's model. The first part is the body (the mesh a
/// weapon tints or swaps); further parts hang under it as children.</summary>
public sealed class WeaponModel
{
    public WeaponModel(string name, IReadOnlyList<Mesh> parts, bool tinted = false)
    {
        if (parts.Count == 0) throw new ArgumentException("A model needs at least one mesh.", nameof(parts));
        Name = name;
        Parts = parts;
        Tinted = tinted;
    }

    public string Name { get; }

    public IReadOnlyList<Mesh> Parts { get; }

    public Mesh Body => Parts[0];

    /// <summary>The body takes a random tint each time the weapon is armed.</summary>
    public bool Tinted { get; }

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var m in Parts) n += m.vertexCount;
            return n;
        }
    }
}
