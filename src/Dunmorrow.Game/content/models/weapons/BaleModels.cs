/*
 * Builds the two bale models from one shared routine, which fills a ModelKit with the body, end
 * plates, twine and straws and returns it unbaked. The plain bale bakes that kit at once, while
 * the burning one adds its flame cones first, so bale and fire end up in a single mesh. Nothing is
 * cached here, so each call builds its geometry again.
 */
using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.Weapons.WeaponPalette;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>The rolling bales: golden hay bound with twine, and the same bale on fire.</summary>
internal static class BaleModels
{
    /// <summary>
    /// Full extents, centred on the origin. Flame positions and the straws' x and z are literals,
    /// so resizing means moving them by hand.
    /// </summary>
    private static readonly Vector3 Size = new(0.95f, 0.62f, 0.62f);

    public static WeaponModel Haybale() => new("Haybale", [Bale(Hay, HayLight, false).Bake("Haybale")]);

    /// <summary>A scorched bale with flame tongues licking up from its top and sides.</summary>
    public static WeaponModel FlameBale()
    {
        var k = Bale(HayBurnt, Hay, true);
        var tongues = new (Vector3 at, float tilt, float size)[]
        {
            (new Vector3(-0.25f, 0.38f, 0.05f), -12f, 1.1f),
            (new Vector3(0.05f, 0.4f, -0.08f), 6f, 1.35f),
            (new Vector3(0.3f, 0.37f, 0.1f), 16f, 1f),
            (new Vector3(-0.05f, 0.3f, 0.28f), -4f, 0.8f),
            (new Vector3(0.15f, 0.3f, -0.3f), 10f, 0.8f),
        };
        foreach (var (at, tilt, size) in tongues)
        {
            // The lift scales with the height, keeping the base near its anchor: size 1.35 gives
            // 0.27 of lift for 0.594 of height.
            k.Cone(0.13f * size, 0.44f * size, Flame, at + new Vector3(0, 0.2f * size, 0), new Vector3(0, 0, tilt), 8);
            k.Cone(0.07f * size, 0.26f * size, FlameCore, at + new Vector3(0, 0.12f * size, 0), new Vector3(0, 0, tilt), 6);
        }

        return new WeaponModel("FlameBale", [k.Bake("FlameBale")]);
    }

    /// <summary>
    /// The burnt flag only switches the twine colour; ends also colours the straws.
    /// </summary>
    private static ModelKit Bale(Color hay, Color ends, bool burnt)
    {
        var k = new ModelKit();
        k.RoundedBox(Size, 0.08f, hay, Vector3.Zero);
        foreach (float x in new[] { -0.5f, 0.5f }) k.Box(new Vector3(0.02f, Size.Y - 0.1f, Size.Z - 0.1f), ends, new Vector3(x * Size.X, 0, 0));
        foreach (float x in new[] { -0.24f, 0.24f })
        {
            var twine = burnt ? Black : Twine;
            // Each strip overhangs its face by 0.01 at both ends, so the four overlap at the
            // corners as a closed loop.
            k.Box(new Vector3(0.05f, 0.025f, Size.Z + 0.02f), twine, new Vector3(x, Size.Y / 2f, 0));
            k.Box(new Vector3(0.05f, 0.025f, Size.Z + 0.02f), twine, new Vector3(x, -Size.Y / 2f, 0));
            k.Box(new Vector3(0.05f, Size.Y + 0.02f, 0.025f), twine, new Vector3(x, 0, Size.Z / 2f));
            k.Box(new Vector3(0.05f, Size.Y + 0.02f, 0.025f), twine, new Vector3(x, 0, -Size.Z / 2f));
        }

        // Loose straws poking out of the top for a ragged outline.
        foreach (var (x, z, turn) in new[] { (-0.3f, 0.1f, 20f), (0.1f, -0.15f, -25f), (0.35f, 0.2f, 35f) })
        {
            k.Box(new Vector3(0.025f, 0.18f, 0.025f), ends, new Vector3(x, Size.Y / 2f + 0.05f, z), new Vector3(turn, 0, turn));
        }

        return k;
    }
}
