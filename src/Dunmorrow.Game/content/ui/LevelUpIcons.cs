/*
 * Registers a 256-pixel sprite and the callback that paints it: twelve translucent white triangles
 * fan out from the centre, then stacked discs brighten the middle.
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The level-up dialog's light rays in the HUD atlas: a sunburst of twelve soft beams.</summary>
public static class LevelUpIcons
{
    public const string Rays = "LevelUpRays";

    private const int Size = 256;

    public static void AddAll(AtlasBuilder b) => b.Add(Rays, Size, Size, PaintRays);

    /// <summary>
    /// The ten discs have radii from 90 down to 9, so the centre lies under all of them and the rim
    /// under one.
    /// </summary>
    private static void PaintRays(SpriteCanvas c)
    {
        const int beams = 12;
        const float centre = Size / 2f;
        Span<Vector2> beam = stackalloc Vector2[3];
        for (int i = 0; i < beams; i++)
        {
            float a = i * MathF.Tau / beams;
            // Half a beam's width: 30 / 4.2 is about 7.1 degrees, so each beam covers about 14.3
            // of its 30 degrees and the rest stays a gap.
            float half = MathF.Tau / beams / 4.2f;
            beam[0] = new Vector2(centre, centre);
            beam[1] = new Vector2(centre + (MathF.Cos(a - half) * centre), centre + (MathF.Sin(a - half) * centre));
            beam[2] = new Vector2(centre + (MathF.Cos(a + half) * centre), centre + (MathF.Sin(a + half) * centre));
            c.FillPolygon(beam, new Color(1f, 1f, 1f, 0.55f));
        }
        // Brighter towards the middle.
        for (int r = 10; r >= 1; r--) c.FillCircle(centre, centre, r * 9f, new Color(1f, 1f, 1f, 0.06f));
    }
}
