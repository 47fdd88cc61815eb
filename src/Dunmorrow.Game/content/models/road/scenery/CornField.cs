/*
 * Generates the corn scenery for one tile from a variant number. Build draws positions, sizes and
 * shades from one generator seeded by the variant, so adding, removing or reordering a draw
 * changes what comes after it. Rows close to the road go into the near batch and distant ones into
 * the far batch. The pair is turned into a TileScenery at the end, once both are filled.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Road.Scenery;

/// <summary>Corn on both sides: rows of stalks with tassels near the road, dense rows beyond, a
/// scarecrow or a farm now and then.</summary>
internal static class CornField
{
    private static readonly Color Stalk = new(0.36f, 0.6f, 0.18f);
    private static readonly Color Tassel = new(0.95f, 0.82f, 0.35f);

    /// <summary>Rows this far from the road and beyond are far detail.</summary>
    private const float FarRowsFrom = 44f;

    public static TileScenery Build(int variant)
    {
        var rng = new RandomGenerator(2000 + variant * 41);
        var pair = new SceneryBatch();
        var b = pair.Near;
        const float len = TileKit.Length;
        PropKit.Shoulders(b, 0, len, new Color(0.58f, 0.45f, 0.3f));
        // Side flips the sign of z. Both sides draw from the same generator in turn, so they are
        // not mirror images.
        foreach (int side in new[] { -1, 1 })
        {
            // Near rows: single stalks with a leaf and a tassel.
            for (float z = 9.5f; z < 26f; z += 1.9f)
            {
                for (float x = 0.8f; x < len; x += 1.7f)
                {
                    float h = rng.Range(2.2f, 3f);
                    var at = new Vector3(x + rng.Range(-0.35f, 0.35f), 0, side * (z + rng.Range(-0.25f, 0.25f)));
                    var green = PropKit.Vary(Stalk, rng, 0.12f);
                    b.Box(at + new Vector3(0, h / 2f, 0), new Vector3(0.16f, h, 0.16f), green);
                    // The leaf is one long thin box through the stalk, turned at random about y
                    // and tipped up to 25 degrees either way.
                    b.Box(at + new Vector3(0, h * 0.55f, 0), new Vector3(0.9f, 0.07f, 0.22f), QuaternionExt.Euler(0, rng.Range(0f, 180f), rng.Range(-25f, 25f)), green);
                    // The tassel's centre is h + 0.15 and its height 0.35, so it starts 0.025
                    // below the stalk's top and leaves no gap.
                    b.Box(at + new Vector3(0, h + 0.15f, 0), new Vector3(0.22f, 0.35f, 0.22f), PropKit.Vary(Tassel, rng, 0.1f));
                }
            }
            // Far rows: each row a ragged hedge of corn tops.
            for (float z = 26f; z < 110f; z += 2.2f)
            {
                // The row at z 43.6 is the last in the near batch; the next, at 45.8, is the first
                // in the far one.
                var rows = z < FarRowsFrom ? b : pair.Far;
                for (float x = 0; x < len; x += 8f)
                {
                    float h = rng.Range(2.3f, 3f);
                    // Segments are 8.1 long on a spacing of 8, so neighbours overlap and no slit
                    // shows between them.
                    rows.Box(new Vector3(x + 4f, h / 2f, side * z), new Vector3(8.1f, h, 1.3f), PropKit.Vary(Stalk, rng, 0.1f));
                    rows.Box(new Vector3(x + 4f, h + 0.1f, side * z), new Vector3(8.1f, 0.25f, 0.7f), PropKit.Vary(Tassel, rng, 0.1f));
                }
            }
        }
        // Remainder 0 adds no landmark; variant 4, for example, leaves 1 and gets the scarecrow.
        switch (variant % 3)
        {
            case 1:
                Scarecrow(b, new Vector3(22f, 0, 14f));
                break;
            case 2:
                PropKit.Barn(b, new Vector3(20f, 0, -55f), 0f);
                break;
        }
        return pair.Build("Corn scenery " + variant);
    }

    private static void Scarecrow(MeshBatch b, Vector3 at)
    {
        var wood = new Color(0.45f, 0.3f, 0.18f);
        b.Box(at + new Vector3(0, 2f, 0), new Vector3(0.2f, 4f, 0.2f), wood);
        b.Box(at + new Vector3(0, 3.2f, 0), new Vector3(0.2f, 0.2f, 2.6f), wood);
        b.Box(at + new Vector3(0, 3f, 0), new Vector3(0.6f, 1.2f, 0.9f), new Color(0.25f, 0.4f, 0.75f));
        b.Add(Prims.Sphere(PropKit.Hay), at + new Vector3(0, 4.1f, 0), new Vector3(0.7f));
        b.Add(Prims.Cone(new Color(0.5f, 0.32f, 0.15f)), at + new Vector3(0, 4.6f, 0), new Vector3(1.2f, 0.6f, 1.2f));
    }
}
