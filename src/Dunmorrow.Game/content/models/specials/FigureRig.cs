using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;

namespace Dunmorrow.Game.Content.Models.Specials;

/// <summary>
/// A bear's body without the bear's game parts, for the figures the special enemies carry: the coin
/// truck's driver and riders, and the giants. It uses the bear figure's meshes and pivots, so a look
/// texture of the outfit catalogue dresses it; the giants put a spine between hips and upper body,
/// so their taunts can move the chest and arms while the legs keep running.
/// </summary>
internal static class FigureRig
{
    /// <summary>The bones of one figure.</summary>
    public sealed record Bones(Transform Root, Transform Hips, Transform Spine, Transform Head, Transform ArmL, Transform ArmR,
        Transform LegL, Transform LegR, Transform HatLocator, Transform NeckLocator, Transform HandR, List<MeshRenderer> Skins);

    /// <summary>
    /// Builds the figure under <paramref name="parent"/>, feet at the origin and facing +z. With
    /// <paramref name="spine"/> the upper body hangs from "Hips/Spine"; without, from the hips as on a bear.
    /// </summary>
    public static Bones Build(Transform parent, string name, Material look, bool spine, string rootBone = "")
    {
        var root = new GameObject(name).transform;
        root.SetParent(parent, false);
        var under = root;
        if (rootBone.Length > 0) under = Pivot(root, rootBone, Vector3.Zero);
        var hips = Pivot(under, "Hips", new Vector3(0f, BearFigure.HipHeight, 0f));
        var upper = spine ? Pivot(hips, "Spine", Vector3.Zero) : hips;
        var skins = new List<MeshRenderer> { Skin(upper, "Body", BearFigure.Torso, look) };
        var head = Pivot(upper, "Head", BearFigure.HeadPivot);
        skins.Add(Skin(head, "HeadMesh", BearFigure.Head, look));
        var face = new GameObject("FaceMesh");
        face.transform.SetParent(head, false);
        face.AddComponent<MeshFilter>().sharedMesh = BearFigure.FaceMeshes[0];
        face.AddComponent<MeshRenderer>().sharedMaterial = BearLook.FaceMaterial;
        var armL = Pivot(upper, "ArmL", BearFigure.ShoulderL);
        var armR = Pivot(upper, "ArmR", BearFigure.ShoulderR);
        var legL = Pivot(hips, "LegL", BearFigure.HipL);
        var legR = Pivot(hips, "LegR", BearFigure.HipR);
        skins.Add(Skin(armL, "ArmLMesh", BearFigure.Arm, look));
        skins.Add(Skin(armR, "ArmRMesh", BearFigure.Arm, look));
        skins.Add(Skin(legL, "LegLMesh", BearFigure.Leg, look));
        skins.Add(Skin(legR, "LegRMesh", BearFigure.Leg, look));
        // A hat worn at (0, 0, 270) sits upright on this socket, as on every bear.
        var hat = Pivot(head, "HatLocator", new Vector3(0f, 0.5f, -0.02f));
        hat.localRotation = QuaternionExt.Euler(0f, 0f, 90f);
        var neck = Pivot(upper, "NeckLocator", new Vector3(0f, 0.45f, 0f));
        var hand = Pivot(armR, "HandR", new Vector3(0f, -0.34f, 0.02f));
        return new Bones(root, hips, upper, head, armL, armR, legL, legR, hat, neck, hand, skins);
    }

    public static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    public static MeshRenderer Skin(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>A bear look of its own (scorch textures go on it alone) with the catalogue's texture.</summary>
    public static Material Look(string name, string texture)
        => new(Enemies.EnemyCharacter.BearShader, name) { mainTexture = BearTextures.Get(texture) ?? BearTextures.Get("teddy") };
}
