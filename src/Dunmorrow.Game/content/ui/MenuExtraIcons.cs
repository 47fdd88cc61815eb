using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>Sprites of the between-run menus in the HUD atlas: the level-up dialog's light rays (a
/// sunburst of twelve soft beams) and the green buy button of the upgrade rows, coloured in the sprite
/// itself, because the rows tint their buttons white when a purchase is possible and grey when not.</summary>
public static class MenuExtraIcons
{
    public const string Rays = "LevelUpRays";
    public const string BuyButton = "GreenBuyButton";

    private const int Size = 256;

    public static void AddAll(AtlasBuilder b)
    {
        b.Add(Rays, Size, Size, PaintRays);
        b.Add(BuyButton, 64, 64, 22, PaintBuyButton);
    }

    private static void PaintBuyButton(SpriteCanvas c)
    {
        c.FillRoundedRect(0, 0, 64, 64, 22, UiPalette.Ink);
        c.FillRoundedRect(3, 3, 58, 58, 20, new Color(0.16f, 0.5f, 0.18f), new Color(0.36f, 0.78f, 0.3f));
        c.FillRoundedRect(8, 34, 48, 22, 10, new Color(1f, 1f, 1f, 0.08f), new Color(1f, 1f, 1f, 0.28f));
    }

    private static void PaintRays(SpriteCanvas c)
    {
        const int beams = 12;
        const float centre = Size / 2f;
        Span<Vector2> beam = stackalloc Vector2[3];
        for (int i = 0; i < beams; i++)
        {
            float a = i * MathF.Tau / beams;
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
