using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Content.Effects;

/// <summary>The scorch marks blasts leave: a fixed set of flat marks, hidden until first placed.</summary>
public static class ScorchDecals
{
    public const int DefaultCount = 12;
    public const float MarkSize = 4.5f;

    /// <summary>Just above the road, so the mark never fights with it for the same depth.</summary>
    public const float DefaultY = 0.03f;

    private static Mesh? markMesh;

    public static DecalPool Build(Transform? parent, int count = DefaultCount)
    {
        var root = new GameObject("DecalPool");
        if (parent is not null) root.transform.SetParent(parent, false);
        markMesh ??= MeshBuilders.Plane(MarkSize, MarkSize, name: "Scorch mark");
        var holders = new DecalPool.DecalHolder[count];
        for (int i = 0; i < count; i++)
        {
            var mark = new GameObject("Scorch " + i);
            mark.transform.SetParent(root.transform, false);
            mark.transform.localPosition = new Vector3(0f, DefaultY, 0f);
            mark.AddComponent<MeshFilter>().sharedMesh = markMesh;
            var renderer = mark.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = EffectMaterials.Scorch;
            renderer.castShadows = false;
            mark.SetActive(false);
            holders[i] = new DecalPool.DecalHolder { holder = mark };
        }

        var pool = root.AddComponent<DecalPool>();
        pool.decals = holders;
        pool.defaultY = DefaultY;
        // Every device counts as low-end, so marks limited to high-end devices would never show.
        pool.onlyOnHighEndDevices = false;
        return pool;
    }
}
