/*
 * Builds two rocky tiles by stacking boxes whose heights and setbacks come from a generator seeded
 * by the variant. Cliff puts a wall on the -z side and a drop on the +z side, with its far batch
 * holding the pines below. Canyon raises walls on both sides in a single batch and passes null for
 * the second mesh. In both, a running height and a running z carry each layer's position on to the
 * next.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Road.Scenery;

/// <summary>The rocky terrains: a cliff road (rock wall on one side, a drop with pines on the other)
/// and a red canyon between layered walls with cacti and boulders.</summary>
internal static class RockLands
{
    private static readonly Color CliffRock = new(0.55f, 0.5f, 0.46f);
    private static readonly Color CliffDark = new(0.44f, 0.4f, 0.38f);

    /// <summary>Height of the lower ground beyond the cliff edge.</summary>
    public const float DropHeight = -45f;

    public static TileScenery Cliff(int variant)
    {
        var rng = new RandomGenerator(3000 + variant * 43);
        var pair = new SceneryBatch();
        var b = pair.Near;
        const float len = TileKit.Length;
        PropKit.Shoulders(b, 0, len, new Color(0.58f, 0.55f, 0.5f));
        // The wall: stacked, stepped blocks rising away from the road.
        for (float x = 0; x < len; x += 5f)
        {
            // The front face of the current layer; together with y, the top of the stack so far,
            // it restarts for each 5-unit column.
            float zBase = -10f;
            float y = 0;
            for (int layer = 0; layer < 6; layer++)
            {
                float h = rng.Range(3.5f, 6.5f);
                float depth = rng.Range(4f, 7f);
                var c = PropKit.Vary(layer % 2 == 0 ? CliffRock : CliffDark, rng, 0.08f);
                // The box extends back from zBase by its depth and up from y by h. Its 5.3 width
                // on a spacing of 5 overlaps the next column, closing the seams.
                b.Box(new Vector3(x + 2.5f, y + h / 2f, zBase - depth / 2f), new Vector3(5.3f, h, depth), c);
                y += h;
                // The setback is at most 2.5 and a layer is at least 4 deep, so each layer rests
                // partly on the one below. A step of 1.5 moves the front from -10 to -11.5.
                zBase -= rng.Range(0.5f, 2.5f);
            }
            // Backs the column with a block from 4 below the ground to 4 above the stack, so it
            // must follow the loop that fixes y and zBase.
            b.Box(new Vector3(x + 2.5f, y / 2f, zBase - 30f), new Vector3(5.3f, y + 8f, 60f), CliffDark);
            if (rng.Value < 0.5f) PropKit.Pine(b, new Vector3(x + 2.5f, y, zBase - 4f), rng.Range(1f, 1.6f), rng);
        }
        for (int i = 0; i < 5; i++) PropKit.Rock(b, new Vector3(rng.Range(0f, len), 0, -rng.Range(8.2f, 9.5f)), rng.Range(0.6f, 1.4f), CliffRock, rng);
        // The edge: a guard rail, a lip of rock, and far below, pines on the lower ground.
        PropKit.GuardRail(b, 0, len, 8.2f);
        b.Box(new Vector3(len / 2f, -0.5f, 10f), new Vector3(len, 1f, 4f), CliffRock);
        // DropHeight is negative, so it is negated to give a size of 45. The face spans y -45.5 to
        // -0.5 and overlaps the lip, which reaches down to -1.
        b.Box(new Vector3(len / 2f, DropHeight / 2f - 0.5f, 12.5f), new Vector3(len, -DropHeight, 3f), CliffDark);
        for (int i = 0; i < 10; i++) PropKit.Pine(pair.Far, new Vector3(rng.Range(0f, len), DropHeight, rng.Range(20f, 120f)), rng.Range(2.5f, 4f), rng);
        if (variant % 3 == 1)
        {
            // A waterfall streak down the wall.
            b.Box(new Vector3(len / 2f, 12f, -10.5f), new Vector3(2.5f, 24f, 0.3f), new Color(0.75f, 0.88f, 0.98f));
            b.Box(new Vector3(len / 2f, 0.3f, -9.8f), new Vector3(5f, 0.6f, 1.5f), new Color(0.85f, 0.93f, 1f));
        }
        return pair.Build("Cliff scenery " + variant);
    }

    /// <summary>
    /// Canyon cycles through these from a random start, so their order is the order of the bands
    /// going up.
    /// </summary>
    private static readonly Color[] Strata =
    [
        new(0.78f, 0.36f, 0.2f),
        new(0.88f, 0.52f, 0.3f),
        new(0.7f, 0.3f, 0.18f),
        new(0.93f, 0.66f, 0.42f),
    ];

    public static TileScenery Canyon(int variant)
    {
        var rng = new RandomGenerator(4000 + variant * 47);
        var b = new MeshBatch();
        const float len = TileKit.Length;
        PropKit.Shoulders(b, 0, len, new Color(0.75f, 0.5f, 0.32f));
        foreach (int side in new[] { -1, 1 })
        {
            for (float x = 0; x < len; x += 8f)
            {
                float z = rng.Range(16f, 24f);
                float y = 0;
                int start = rng.Range(0, Strata.Length);
                for (int layer = 0; layer < 7; layer++)
                {
                    float h = rng.Range(2.5f, 5f);
                    // The remainder wraps the colour index: start 3 gives 3, 0, 1, 2, 3, 0, 1 over
                    // the seven layers.
                    var c = PropKit.Vary(Strata[(start + layer) % Strata.Length], rng, 0.05f);
                    b.Box(new Vector3(x + 4f, y + h / 2f, side * (z + 10f)), new Vector3(8.2f, h, 20f), c);
                    y += h;
                    // Later layers sit farther from the road. Seven steps add up to at most 12.6,
                    // less than the 20 depth of a layer.
                    z += rng.Range(0.3f, 1.8f);
                }
                // Taller buttes behind.
                float bh = y + rng.Range(5f, 15f);
                // Uses y and z as the loop left them: the butte begins 20 behind the final z and
                // stands 5 to 15 above the wall, so it shows over the top.
                b.Box(new Vector3(x + 4f, bh / 2f, side * (z + 35f)), new Vector3(8.2f, bh, 30f), PropKit.Vary(Strata[start], rng, 0.06f));
            }
            for (int i = 0; i < 5; i++)
            {
                // Stays below z 16, the closest a wall can start, so the origin of the cactus or
                // rock is on open ground.
                var at = new Vector3(rng.Range(0f, len), 0, side * rng.Range(9f, 15f));
                if (rng.Value < 0.5f) PropKit.Cactus(b, at, rng.Range(0.7f, 1.2f), rng);
                else PropKit.Rock(b, at, rng.Range(0.8f, 2.2f), Strata[0], rng);
            }
        }
        if (variant % 3 == 2)
        {
            // A natural arch over the road.
            var arch = Strata[1];
            b.Box(new Vector3(20f, 9f, -13f), new Vector3(6f, 18f, 5f), arch);
            b.Box(new Vector3(20f, 9f, 13f), new Vector3(6f, 18f, 5f), arch);
            // The span covers z -15.5 to 15.5, level with the outer faces of the legs, and its
            // underside at 17.75 sinks 0.25 into their tops.
            b.Box(new Vector3(20f, 20f, 0f), new Vector3(6f, 4.5f, 31f), Strata[2]);
        }
        return new TileScenery(b.Build("Canyon scenery " + variant), null);
    }
}
