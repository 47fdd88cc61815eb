/*
 * Builds the desert tiles: a river on the +z side, ruins on both sides, and a gateway. River and
 * Ruins seed a generator from the variant, fill a near and a far batch, and build both at the end.
 * Transition has a fixed seed and a single batch, so it has one form. All three share Dunes, which
 * draws from the caller's generator, so its place among the other calls affects the layout that
 * follows.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Models.Road.Scenery;

/// <summary>The Egypt world in the open: sand and dunes, a river with reeds, palms and boats, ruins
/// of columns and obelisks, and the stone gate that leads into it.</summary>
internal static class Desert
{
    private static readonly Color DuneSand = new(0.93f, 0.77f, 0.5f);

    /// <summary>The river's surface and where it runs across z.</summary>
    public const float RiverInner = 13f;
    /// <summary>
    /// River uses these bounds to place reeds, far palms and dunes, so moving a bank moves them
    /// too; the boat's z of 28 is fixed and must stay between the two.
    /// </summary>
    public const float RiverOuter = 48f;

    /// <summary>
    /// Adds six flattened spheres on one side. The near value limits their centres, not their
    /// edges, so a dune reaches closer to the road than that: near 40 puts centres from 40 to 130.
    /// </summary>
    private static void Dunes(MeshBatch b, RandomGenerator rng, int side, float near)
    {
        for (int i = 0; i < 6; i++)
        {
            // The centre lies 1.5 below the ground, which buries the underside and leaves a low
            // mound.
            var at = new Vector3(rng.Range(0f, TileKit.Length), -1.5f, side * rng.Range(near, near + 90f));
            float s = rng.Range(10f, 26f);
            // A size of 20 gives a scale of 32 by 7 by 20, before the random turn about y.
            b.Add(Prims.Sphere(PropKit.Vary(DuneSand, rng, 0.05f)), at, QuaternionExt.Euler(0, rng.Range(0f, 90f), 0), new Vector3(s * 1.6f, s * 0.35f, s));
        }
    }

    public static TileScenery River(int variant)
    {
        var rng = new RandomGenerator(7000 + variant * 59);
        var pair = new SceneryBatch();
        var b = pair.Near;
        const float len = TileKit.Length;
        PropKit.Shoulders(b, 0, len, new Color(0.82f, 0.68f, 0.45f));
        // The bank toward the river: reeds and palms.
        for (float x = 1f; x < len; x += 3f)
        {
            PropKit.Reeds(b, new Vector3(x + rng.Range(-1f, 1f), 0, RiverInner + rng.Range(-0.8f, 0.5f)), rng);
            // The chance is drawn on each pass, but the position and the reeds use further draws
            // only when it succeeds, at about three in ten.
            if (rng.Value < 0.3f) PropKit.Reeds(b, new Vector3(x, 0, RiverOuter + rng.Range(-0.5f, 0.8f)), rng);
        }
        for (int i = 0; i < 4; i++) PropKit.Palm(b, new Vector3(rng.Range(0f, len), 0, rng.Range(9.5f, 12f)), rng.Range(1.1f, 1.5f), rng);
        for (int i = 0; i < 4; i++) PropKit.Palm(pair.Far, new Vector3(rng.Range(0f, len), 0, RiverOuter + rng.Range(2f, 12f)), rng.Range(1.2f, 1.8f), rng);
        for (int i = 0; i < 4; i++) PropKit.Palm(b, new Vector3(rng.Range(0f, len), 0, -rng.Range(10f, 22f)), rng.Range(1f, 1.6f), rng);
        Dunes(pair.Far, rng, -1, 26f);
        // On the river side the centres begin at 63, which is 15 beyond the outer bank; the dry
        // side starts at 26.
        Dunes(pair.Far, rng, 1, RiverOuter + 15f);
        // Odd variants get the boat. Its origin is 0.4 below zero, so the hull spans y -0.4 to
        // 0.6.
        if (variant % 2 == 1) Felucca(b, new Vector3(20f, -0.4f, 28f));
        return pair.Build("River scenery " + variant);
    }

    private static void Felucca(MeshBatch b, Vector3 at)
    {
        var wood = new Color(0.5f, 0.3f, 0.15f);
        b.Box(at + new Vector3(0, 0.5f, 0), new Vector3(9f, 1f, 2.4f), wood);
        // The mast runs from 0.5 to 8.5 above the origin, so its foot is set inside the hull.
        b.Box(at + new Vector3(0, 4.5f, 0), new Vector3(0.2f, 8f, 0.2f), wood);
        b.Box(at + new Vector3(-1.2f, 5f, 0), new Vector3(4.5f, 6.5f, 0.08f), QuaternionExt.Euler(0, 0, 18f), new Color(0.98f, 0.95f, 0.88f));
    }

    public static TileScenery Ruins(int variant)
    {
        var rng = new RandomGenerator(8000 + variant * 61);
        var pair = new SceneryBatch();
        var b = pair.Near;
        const float len = TileKit.Length;
        PropKit.Shoulders(b, 0, len, new Color(0.82f, 0.68f, 0.45f));
        foreach (int side in new[] { -1, 1 })
        {
            // A colonnade along the road, some columns broken or fallen.
            for (float x = 4f; x < len; x += 8f)
            {
                // One roll picks among three outcomes: below 0.15 a column with height 0 and the
                // flag set, from there to 0.4 a stump of 2 to 4, otherwise a column of 6 to 8. A
                // roll of 0.3 gives a stump.
                float roll = rng.Value;
                if (roll < 0.15f) PropKit.Column(b, new Vector3(x, 0, side * 12f), 0f, true, rng);
                else PropKit.Column(b, new Vector3(x, 0, side * 12f), roll < 0.4f ? rng.Range(2f, 4f) : rng.Range(6f, 8f), false, rng);
            }
            for (int i = 0; i < 4; i++) PropKit.Rock(b, new Vector3(rng.Range(0f, len), 0, side * rng.Range(14f, 30f)), rng.Range(1f, 2.5f), PropKit.Sandstone, rng);
            Dunes(pair.Far, rng, side, 40f);
        }
        // The landmark goes into the near batch whatever its distance, even the pyramid at z -70.
        switch (variant % 3)
        {
            case 0:
                PropKit.Obelisk(b, new Vector3(20f, 0, -22f), 16f);
                break;
            case 1:
                Sphinx(b, new Vector3(20f, 0, 30f));
                break;
            default:
                b.Add(Prims.Pyramid(new Color(0.92f, 0.76f, 0.5f)), new Vector3(20f, 17f, -70f), QuaternionExt.Euler(0, 45f, 0), new Vector3(48f, 34f, 48f));
                break;
        }
        return pair.Build("Ruins scenery " + variant);
    }

    /// <summary>
    /// The figure lies along x and looks toward +x. Its parts overlap on purpose: the head starts
    /// at y 4, one unit inside the body, whose top is at 5.
    /// </summary>
    private static void Sphinx(MeshBatch b, Vector3 at)
    {
        var stone = new Color(0.88f, 0.72f, 0.48f);
        b.Box(at + new Vector3(0, 2.5f, 0), new Vector3(16f, 5f, 6f), stone);
        b.Box(at + new Vector3(7f, 6.5f, 0), new Vector3(4.5f, 5f, 4.5f), stone);
        b.Box(at + new Vector3(7.4f, 7f, 0), new Vector3(4.5f, 6f, 6.4f), new Color(0.25f, 0.45f, 0.8f));
        // This slab reaches x 10.2 while the blue box ends at 9.65, so the face stands out in
        // front of it.
        b.Box(at + new Vector3(9.8f, 6.5f, 0), new Vector3(0.8f, 3.4f, 3.4f), stone);
        b.Box(at + new Vector3(10f, 1f, -1.8f), new Vector3(5f, 2f, 1.6f), stone);
        b.Box(at + new Vector3(10f, 1f, 1.8f), new Vector3(5f, 2f, 1.6f), stone);
    }

    /// <summary>The way into the Egypt world: sand creeping over the verge and a gate of two pylons.</summary>
    public static TileScenery Transition()
    {
        var rng = new RandomGenerator(8999);
        var b = new MeshBatch();
        const float len = TileKit.Length;
        PropKit.Shoulders(b, 0, len, new Color(0.82f, 0.68f, 0.45f));
        var stone = new Color(0.9f, 0.74f, 0.48f);
        foreach (int side in new[] { -1, 1 })
        {
            b.Box(new Vector3(20f, 7f, side * 12f), new Vector3(6f, 14f, 7f), stone);
            // The band is 0.2 larger than the pylon in x and z, so it stands 0.1 proud of each
            // face instead of sharing its plane.
            b.Box(new Vector3(20f, 10f, side * 12f), new Vector3(6.2f, 1f, 7.2f), new Color(0.2f, 0.42f, 0.78f));
            b.Box(new Vector3(20f, 14.5f, side * 12f), new Vector3(6.6f, 1f, 7.6f), PropKit.Vary(stone, rng));
            PropKit.Obelisk(b, new Vector3(6f, 0, side * 15f), 10f);
            PropKit.Palm(b, new Vector3(32f, 0, side * 14f), 1.4f, rng);
            Dunes(b, rng, side, 30f);
        }
        // The beam spans z -15 to 15 and rests over both pylons, which cover 8.5 to 15.5 on each
        // side. Its underside is at y 14.5, which sets the headroom over the road.
        b.Box(new Vector3(20f, 15.5f, 0), new Vector3(4f, 2f, 30f), stone);
        b.Box(new Vector3(20f, 15.5f, 0), new Vector3(4.2f, 0.6f, 30.2f), new Color(0.98f, 0.78f, 0.25f));
        // Dunes and gate share one mesh here, so the second argument is null.
        return new TileScenery(b.Build("Egypt transition scenery"), null);
    }
}
