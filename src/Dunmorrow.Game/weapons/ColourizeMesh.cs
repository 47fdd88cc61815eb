using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

/// <summary>Gives a weapon model one random tint from a list each time the weapon is armed.</summary>
public class ColourizeMesh : Behaviour
{
    public MeshFilter? meshToColour;
    public Color32[] possibleColours = [];

    private Color32[]? tint;

    /// <summary>Paints every vertex of the model's own mesh copy with one of the colours. A mesh without
    /// vertex colours stays without.</summary>
    public void ColourMeshRandomly()
    {
        if (!IsAlive(meshToColour) || possibleColours is not { Length: > 0 }) return;
        var mesh = meshToColour!.mesh;
        if (mesh is null) return;
        int count = mesh.colors32.Length;
        if (count == 0) return;
        var colour = possibleColours[EngineRandom.Range(0, possibleColours.Length)];
        if (tint is null || tint.Length != count) tint = new Color32[count];
        Array.Fill(tint, colour);
        mesh.colors32 = tint;
    }
}
