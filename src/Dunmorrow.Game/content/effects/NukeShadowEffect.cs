using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>The dark disc under a falling nuke.</summary>
public static class NukeShadowEffect
{
    private static Mesh? disc;

    public static NukeShadow Build(Transform? parent, GameObject? nuke)
    {
        var go = new GameObject("NukeShadow");
        if (parent is not null) go.transform.SetParent(parent, false);
        // The disc floats a hair above its origin, which sits on the ground where the ray lands.
        disc ??= Lift(MeshBuilders.Plane(1f, 1f, name: "Nuke shadow"), 0.04f);
        go.AddComponent<MeshFilter>().sharedMesh = disc;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = EffectMaterials.Shadow;
        renderer.castShadows = false;
        var shadow = go.AddComponent<NukeShadow>();
        shadow.Nuke = nuke;
        shadow.ScaleDist = 20f;
        shadow.MinScale = new Vector3(0.6f, 1f, 0.6f);
        shadow.MaxScale = new Vector3(3.2f, 1f, 3.2f);
        return shadow;
    }

    private static Mesh Lift(Mesh mesh, float y)
    {
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y += y;
        mesh.vertices = v;
        mesh.RecalculateBounds();
        return mesh;
    }
}
