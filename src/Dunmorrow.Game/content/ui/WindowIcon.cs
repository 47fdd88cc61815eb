using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The game's icon for the desktop (the task bar, the window switcher): the grumpy bear's head on a
/// sky-blue badge in a gold rim, painted in code at each size a desktop asks for, so that every size
/// is sharp. Coordinates are those of a 128-pixel picture, scaled to the size painted.
/// </summary>
public static class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    private static readonly Color Sky = new(0.55f, 0.76f, 0.95f, 1f);
    private static readonly Color Fur = new(0.6f, 0.38f, 0.2f, 1f);
    private static readonly Color LightFur = new(0.86f, 0.66f, 0.44f, 1f);

    /// <summary>One picture per size of <see cref="Sizes"/>.</summary>
    public static SpriteCanvas[] Pictures()
    {
        var pictures = new SpriteCanvas[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++) pictures[i] = Paint(Sizes[i]);
        return pictures;
    }

    public static SpriteCanvas Paint(int size)
    {
        var c = new SpriteCanvas(size, size);
        float k = size / 128f;
        // Outlines thin out with the size (a full pixel of ink would swamp a 16-pixel icon) but never vanish.
        float line = MathF.Max(0.6f, 3f * k);

        void Disc(float x, float y, float r, Color fill, bool outline)
        {
            if (outline) c.FillCircle(x * k, y * k, (r * k) + line, UiPalette.Ink);
            c.FillCircle(x * k, y * k, r * k, fill);
        }

        // The badge: a gold rim round the sky.
        Disc(64, 64, 61, UiPalette.GoldDark, outline: false);
        Disc(64, 64, 57, UiPalette.Gold, outline: false);
        Disc(64, 64, 47, Sky, outline: true);

        // The bear: ears, head, muzzle, nose, eyes and angry brows.
        Disc(38, 84, 13, Fur, outline: true);
        Disc(90, 84, 13, Fur, outline: true);
        Disc(38, 84, 6, LightFur, outline: false);
        Disc(90, 84, 6, LightFur, outline: false);
        Disc(64, 58, 31, Fur, outline: true);
        Disc(64, 46, 14, LightFur, outline: false);
        Disc(64, 51, 5.5f, UiPalette.Ink, outline: false);
        Disc(52, 65, 4.5f, UiPalette.Ink, outline: false);
        Disc(76, 65, 4.5f, UiPalette.Ink, outline: false);
        c.Line(43 * k, 76 * k, 57 * k, 70 * k, MathF.Max(1f, 4f * k), UiPalette.Ink);
        c.Line(85 * k, 76 * k, 71 * k, 70 * k, MathF.Max(1f, 4f * k), UiPalette.Ink);
        return c;
    }
}
