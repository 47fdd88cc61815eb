using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The pictures the popups load by resource path: one badge per combo level ("Combos/Combo3" to
/// "Combos/Combo10", hotter colours for higher combos), the hit texts "Combos/Critical" and
/// "Combos/Bullseye", and the plain "COMBO!" badge for levels without a picture of their own.
/// </summary>
public static class ComboPictures
{
    public const int FirstLevel = 3;
    public const int Width = 256;
    public const int Height = 128;

    private static readonly Lazy<Texture2D> defaultPicture = new(() => Badge("COMBO!", "", Heat(0.5f), "ComboDefault"));

    /// <summary>The badge shown for combo levels that have none of their own (never unloaded).</summary>
    public static Texture2D Default => defaultPicture.Value;

    public static void Register(ResourceRegistry resources)
    {
        for (int level = FirstLevel; level <= GameController.MaxComboLevel; level++)
        {
            int n = level;
            float heat = (n - FirstLevel) / (float)(GameController.MaxComboLevel - FirstLevel);
            resources.Register(ComboPopup.PicturePath(n), () => Badge("x" + n.ToString(CultureInfo.InvariantCulture), "COMBO", Heat(heat), "Combo" + n.ToString(CultureInfo.InvariantCulture)));
        }
        resources.Register(HudPopup.CriticalTexture, () => HitText("CRITICAL!", new Color(1f, 0.32f, 0.12f), new Color(1f, 0.85f, 0.2f), "Critical"));
        resources.Register(HudPopup.BullseyeTexture, () => HitText("BULLSEYE!", new Color(0.2f, 0.78f, 1f), new Color(0.95f, 1f, 1f), "Bullseye"));
    }

    /// <summary>Yellow for a small combo, through orange to a hot magenta red for the biggest.</summary>
    private static Color Heat(float t) => t < 0.5f
        ? Color.Lerp(new Color(1f, 0.86f, 0.18f), new Color(1f, 0.45f, 0.1f), t * 2f)
        : Color.Lerp(new Color(1f, 0.45f, 0.1f), new Color(0.92f, 0.12f, 0.45f), (t - 0.5f) * 2f);

    private static Texture2D Badge(string big, string small, Color burst, string name)
    {
        var c = new SpriteCanvas(Width, Height);
        var star = Burst(Width / 2f, Height / 2f, 124f, 60f, 104f, 48f, 18);
        var p = new IconPainter(c);
        p.Poly(star, burst);
        c.FillPolygon(Burst(Width / 2f, (Height / 2f) + 4f, 96f, 44f, 84f, 38f, 18), Color.Lerp(burst, Color.white, 0.35f));
        if (small.Length == 0)
            StrokeFont.DrawCentred(c, big, Width / 2f, Height / 2f, 40f, 9f, Color.white, UiPalette.Ink, 3.5f);
        else
        {
            StrokeFont.DrawCentred(c, big, Width / 2f, 76f, 50f, 11f, Color.white, UiPalette.Ink, 4f);
            StrokeFont.DrawCentred(c, small, Width / 2f, 28f, 22f, 6f, new Color(1f, 0.96f, 0.6f), UiPalette.Ink, 3f);
        }
        return ToTexture(c, name);
    }

    private static Texture2D HitText(string text, Color fill, Color rim, string name)
    {
        var c = new SpriteCanvas(Width, 96);
        var p = new IconPainter(c);
        p.Poly(Burst(Width / 2f, 48f, 124f, 44f, 110f, 32f, 22), rim);
        StrokeFont.DrawCentred(c, text, Width / 2f, 48f, 27f, 7f, fill, UiPalette.Ink, 3f);
        return ToTexture(c, name);
    }

    /// <summary>A starburst stretched to an oval: tips alternate between the outer and inner oval.</summary>
    private static Vector2[] Burst(float cx, float cy, float outerX, float outerY, float innerX, float innerY, int tips)
    {
        var pts = new Vector2[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.PI / tips;
            bool outer = i % 2 == 0;
            pts[i] = new Vector2(cx + (MathF.Cos(a) * (outer ? outerX : innerX)), cy + (MathF.Sin(a) * (outer ? outerY : innerY)));
        }
        return pts;
    }

    private static Texture2D ToTexture(SpriteCanvas c, string name)
    {
        var tex = new Texture2D(c.width, c.height, name) { wrapMode = TextureWrapMode.Clamp };
        var dst = tex.GetPixels32();
        c.Pixels.CopyTo(dst);
        tex.Apply();
        return tex;
    }
}
