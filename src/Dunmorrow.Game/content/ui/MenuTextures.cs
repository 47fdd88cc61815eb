using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>
/// The pictures of the front end, painted in code when they are loaded: the splash ("Textures/Splash"),
/// the two world buttons ("Textures/LevelSelect/LevelSelect_Country_play" and "..._Egypt_play") and the
/// gamepad help ("controller"). Each load paints a fresh copy, so a picture that was unloaded after
/// showing is never found half-freed in a cache; the first splash is painted on a worker while the
/// game starts.
/// </summary>
public static class MenuTextures
{
    public const string SplashPath = "Textures/Splash";
    public const string CountryPath = "Textures/LevelSelect/LevelSelect_Country_play";
    public const string EgyptPath = "Textures/LevelSelect/LevelSelect_Egypt_play";
    public const string ControllerPath = "controller";

    private static Task<Texture2D>? firstSplash;
    private static readonly object gate = new();

    public static void Register(ResourceRegistry resources)
    {
        lock (gate) firstSplash ??= Task.Run(SplashArt.Paint);
        resources.Register(SplashPath, TakeSplash);
        resources.Register(CountryPath, () => WorldPictures.Country());
        resources.Register(EgyptPath, () => WorldPictures.Egypt());
        resources.Register(ControllerPath, () => WorldPictures.Controller());
    }

    private static Texture2D TakeSplash()
    {
        Task<Texture2D>? painted;
        lock (gate)
        {
            painted = firstSplash;
            firstSplash = null;
        }
        return painted?.GetAwaiter().GetResult() ?? SplashArt.Paint();
    }

    /// <summary>A texture with the canvas's pixels (both count rows from the bottom).</summary>
    internal static Texture2D ToTexture(SpriteCanvas c, string name)
    {
        var tex = new Texture2D(c.width, c.height, name) { wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(c.Pixels.ToArray());
        tex.Apply();
        return tex;
    }

    /// <summary>Fills the canvas with a vertical gradient between two heights (bottom colour below, top above).</summary>
    internal static void VerticalGradient(SpriteCanvas c, float y0, float y1, Color bottom, Color top)
    {
        for (int y = 0; y < c.height; y++)
        {
            float t = Math.Clamp((y + 0.5f - y0) / MathF.Max(1f, y1 - y0), 0f, 1f);
            var col = Color.Lerp(bottom, top, t);
            for (int x = 0; x < c.width; x++) c.SetPixel(x, y, col);
        }
    }
}
