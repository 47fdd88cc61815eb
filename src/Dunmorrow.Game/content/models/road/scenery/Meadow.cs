/*
 * Lays out farmland between two x bounds, or a fixed 40-unit entry tile with billboards. Build
 * seeds its generator from the variant and sorts geometry into near and far batches. Transition
 * uses a constant seed and one batch, so it has one layout and passes null for the second mesh.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Road.Scenery;

/// <summary>Green farmland: white fences, round trees, hay bales, a red barn now and then, poles.</summary>
internal static class Meadow
{
    public static TileScenery Build(int variant, float x0, float x1)
    {
        var rng = new RandomGenerator(1000 + variant * 37);
        var pair = new SceneryBatch();
        var b = pair.Near;
        PropKit.Shoulders(b, x0, x1, PropKit.Gravel);
        PropKit.Fence(b, x0, x1, 10.5f, PropKit.FenceWhite);
        PropKit.Fence(b, x0, x1, -10.5f, PropKit.FenceWhite);
        // Poles start half a spacing in: a 0 to 40 stretch has them at 10 and 30, so the 20
        // spacing carries on across joined stretches.
        for (float x = x0 + 10f; x < x1; x += 20f) PropKit.TelegraphPole(b, new Vector3(x, 0, -13f));

        // Works in cells of 8. If the length is not a multiple of 8, the last cell runs past x1:
        // for 0 to 20 it covers 16 to 24.
        for (float x = x0; x < x1; x += 8f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                if (rng.Value < 0.55f) PropKit.Tree(b, new Vector3(x + rng.Range(0f, 8f), 0, side * rng.Range(14f, 40f)), rng.Range(0.9f, 1.5f), rng);
                if (rng.Value < 0.5f) PropKit.Bush(b, new Vector3(x + rng.Range(0f, 8f), 0, side * rng.Range(11.5f, 20f)), rng.Range(0.6f, 1.1f), rng);
                if (rng.Value < 0.45f) PropKit.Tree(pair.Far, new Vector3(x + rng.Range(0f, 8f), 0, side * rng.Range(45f, 120f)), rng.Range(1.4f, 2.4f), rng);
            }
        }
        switch (variant % 3)
        {
            case 1:
                PropKit.Barn(b, new Vector3((x0 + x1) / 2f, 0, 30f), 0f);
                break;
            case 2:
                for (int i = 0; i < 6; i++)
                    PropKit.HayBale(b, new Vector3(x0 + rng.Range(2f, x1 - x0 - 2f), 0, -rng.Range(15f, 32f)), rng.Range(0f, 180f));
                break;
        }
        return pair.Build("Meadow scenery " + variant);
    }

    /// <summary>The way into the Default world: farmland with a big roadside billboard.</summary>
    public static TileScenery Transition()
    {
        var rng = new RandomGenerator(1999);
        var b = new MeshBatch();
        PropKit.Shoulders(b, 0, TileKit.Length, PropKit.Gravel);
        PropKit.Fence(b, 0, TileKit.Length, 10.5f, PropKit.FenceWhite);
        PropKit.Fence(b, 0, TileKit.Length, -10.5f, PropKit.FenceWhite);
        PropKit.Billboard(b, new Vector3(20f, 0, 14f), new Color(0.98f, 0.85f, 0.3f), new Color(0.85f, 0.2f, 0.12f));
        PropKit.Billboard(b, new Vector3(28f, 0, -15f), new Color(0.25f, 0.55f, 0.9f), new Color(0.98f, 0.95f, 0.9f));
        // Even and odd i alternate sides, giving four trees to each.
        for (int i = 0; i < 8; i++) PropKit.Tree(b, new Vector3(rng.Range(0f, 40f), 0, (i % 2 == 0 ? 1 : -1) * rng.Range(20f, 60f)), rng.Range(1f, 1.8f), rng);
        return new TileScenery(b.Build("Default transition scenery"), null);
    }
}
