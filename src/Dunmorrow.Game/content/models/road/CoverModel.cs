using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Materials;

namespace Dunmorrow.Game.Content.Models.Road;

/// <summary>
/// The cover on the first tile of a new world: a great wall across the land with one opening for
/// the road. Behind the truck it hides the world just left. Its +x face wears the Egypt look; the
/// road turns it round for the Default world so that the face seen from the new world matches it.
/// </summary>
public static class CoverModel
{
    public const string ObjectName = "TransitionTileCover";

    private static readonly Lazy<Mesh> mesh = new(Build);

    public static GameObject Make()
    {
        var root = new GameObject(ObjectName);
        var wall = new GameObject(ObjectName + "Wall");
        wall.transform.SetParent(root.transform, false);
        wall.AddComponent<MeshFilter>().sharedMesh = mesh.Value;
        wall.AddComponent<MeshRenderer>().sharedMaterial = WorldMaterials.Props;
        return root;
    }

    private static Mesh Build()
    {
        var b = new MeshBatch();
        var egypt = new Color(0.9f, 0.74f, 0.48f);
        var blue = new Color(0.18f, 0.4f, 0.75f);
        var gold = new Color(0.98f, 0.78f, 0.25f);
        var stone = new Color(0.5f, 0.55f, 0.5f);
        var moss = new Color(0.32f, 0.5f, 0.26f);
        const float open = 8.5f, openHeight = 11f, height = 46f, reach = 140f;
        foreach (int side in new[] { -1, 1 })
        {
            float w = reach - open;
            // Default face (-x) and Egypt face (+x), back to back.
            b.Box(new Vector3(-0.75f, height / 2f, side * (open + w / 2f)), new Vector3(1.5f, height, w), stone);
            b.Box(new Vector3(0.75f, height / 2f, side * (open + w / 2f)), new Vector3(1.5f, height, w), egypt);
            b.Box(new Vector3(-1.55f, 1.5f, side * (open + w / 2f)), new Vector3(0.2f, 3f, w), moss);
            for (int i = 0; i < 5; i++)
            {
                float y = 6f + i * 8f;
                b.Box(new Vector3(1.55f, y, side * (open + w / 2f)), new Vector3(0.2f, 0.8f, w), i % 2 == 0 ? blue : gold);
            }
            b.Box(new Vector3(1.8f, openHeight / 2f + 2f, side * (open + 2f)), new Vector3(0.8f, openHeight + 4f, 4f), gold);
        }
        b.Box(new Vector3(-0.75f, (height + openHeight) / 2f, 0), new Vector3(1.5f, height - openHeight, 2f * open + 0.1f), stone);
        b.Box(new Vector3(0.75f, (height + openHeight) / 2f, 0), new Vector3(1.5f, height - openHeight, 2f * open + 0.1f), egypt);
        b.Box(new Vector3(1.6f, openHeight + 1f, 0), new Vector3(0.4f, 2f, 2f * open + 8f), blue);
        return b.Build("Transition cover");
    }
}
