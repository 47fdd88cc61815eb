using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Models.Road;

/// <summary>One drawn part of a tile: a mesh and its material, and whether the Low tier leaves it out.</summary>
public readonly record struct TileLayer(string Name, Mesh Mesh, Material Material, bool RemoveOnLow = false);

/// <summary>What a tile is in the road: its pool, and whether it is a special tile.</summary>
public readonly record struct TileRole(bool Pooled, bool Starter = false, bool Intersection = false, bool Transition = false)
{
    /// <summary>An ordinary tile of a terrain's pool.</summary>
    public static readonly TileRole Ordinary = new(Pooled: true);
}

/// <summary>
/// Assembles tile templates: an unrotated, unscaled root with the <see cref="RoadCollider"/>, its start
/// and end points, one child per drawn layer and a ground collider tagged "Ground".
/// </summary>
public static class TileKit
{
    /// <summary>Length of an ordinary tile along the road.</summary>
    public const float Length = 40f;

    public const string GroundTag = "Ground";

    public static GameObject Build(string objectName, string terrain, float startX, float endX, TileRole role, params TileLayer[] layers)
    {
        var root = new GameObject(objectName);
        var tile = root.AddComponent<RoadCollider>();
        tile.terrainName = terrain;
        tile.isPooled = role.Pooled;
        tile.isStarterTile = role.Starter;
        tile.isIntersection = role.Intersection;
        tile.isTransition = role.Transition;

        tile.startPoint = Child(root, "StartPoint", new Vector3(startX, 0f, 0f));
        tile.endPoint = Child(root, "EndPoint", new Vector3(endX, 0f, 0f));
        foreach (var layer in layers)
        {
            var go = Child(root, layer.Name, Vector3.Zero);
            go.AddComponent<MeshFilter>().sharedMesh = layer.Mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = layer.Material;
            if (layer.RemoveOnLow) go.AddComponent<RemoveForLowQty>();
        }

        var ground = Child(root, "GroundCollider", Vector3.Zero);
        ground.tag = GroundTag;
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3((startX + endX) / 2f, -0.5f, 0f);
        box.size = new Vector3(endX - startX, 1f, 2f * RoadSurface.FieldInner + 10f);
        return root;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
