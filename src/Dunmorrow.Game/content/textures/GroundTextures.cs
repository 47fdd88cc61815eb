using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Textures;

/// <summary>Surface textures of the road and the land beside it, made once per process.</summary>
public static class GroundTextures
{
    /// <summary>Road units one repeat of the asphalt covers along the road.</summary>
    public const float AsphaltRepeat = 10f;

    /// <summary>Road width the asphalt covers across.</summary>
    public const float RoadWidth = 12f;

    private static readonly Lazy<Texture2D> asphalt = new(MakeAsphalt);
    private static readonly Lazy<Texture2D> grass = new(() => Noise("Grass", 17, new Color(0.27f, 0.47f, 0.16f), new Color(0.42f, 0.6f, 0.22f)));
    private static readonly Lazy<Texture2D> dirt = new(() => Furrows("Dirt", new Color(0.5f, 0.36f, 0.2f), new Color(0.66f, 0.5f, 0.3f)));
    private static readonly Lazy<Texture2D> sand = new(() => Noise("Sand", 29, new Color(0.86f, 0.7f, 0.45f), new Color(0.97f, 0.85f, 0.6f)));
    private static readonly Lazy<Texture2D> rock = new(() => Noise("Rock", 41, new Color(0.5f, 0.45f, 0.4f), new Color(0.68f, 0.62f, 0.55f)));
    private static readonly Lazy<Texture2D> redRock = new(() => Noise("RedRock", 53, new Color(0.7f, 0.36f, 0.2f), new Color(0.88f, 0.55f, 0.32f)));
    private static readonly Lazy<Texture2D> concrete = new(() => Noise("Concrete", 67, new Color(0.52f, 0.52f, 0.5f), new Color(0.66f, 0.65f, 0.62f)));
    private static readonly Lazy<Texture2D> speckle = new(() => Noise("Speckle", 71, new Color(0.82f, 0.82f, 0.82f), new Color(1f, 1f, 1f)));

    public static Texture2D Asphalt => asphalt.Value;
    public static Texture2D Grass => grass.Value;
    public static Texture2D Dirt => dirt.Value;
    public static Texture2D Sand => sand.Value;
    public static Texture2D Rock => rock.Value;
    public static Texture2D RedRock => redRock.Value;
    public static Texture2D Concrete => concrete.Value;

    /// <summary>Near-white grain that props multiply their vertex colours with.</summary>
    public static Texture2D Speckle => speckle.Value;

    private static readonly object PrepareGate = new();
    private static Task? preparing;

    /// <summary>Makes every ground texture on a worker thread, so the first frame finds them ready (one
    /// that is asked for first is made by whoever asks, or waited for). Once per process; later calls
    /// return the same task, which ends when the worker has.</summary>
    public static Task Prepare()
    {
        lock (PrepareGate)
        {
            if (preparing is not null) return preparing;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            preparing = done.Task;
            new Thread(() =>
            {
                MakeAll();
                done.SetResult();
            }) { Name = "Ground textures", IsBackground = true }.Start();
            return preparing;
        }
    }

    private static void MakeAll()
    {
        // The worker's boundary: a failing texture is logged here and fails alike when first used.
        try
        {
            foreach (var texture in new[] { grass, asphalt, speckle, dirt, sand, rock, redRock, concrete }) _ = texture.Value;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "GroundTextures: making the textures ahead");
        }
    }

    private static Texture2D Noise(string name, int seed, Color low, Color high)
        => ProceduralTextures.PerlinNoise(128, 128, 16f, seed, low, high, 4, name);

    /// <summary>Ploughed earth: noise with rows along the road.</summary>
    private static Texture2D Furrows(string name, Color low, Color high)
    {
        var tex = ProceduralTextures.PerlinNoise(128, 128, 12f, 83, low, high, 3, name);
        var px = tex.GetPixels32();
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float row = 0.82f + 0.18f * MathF.Abs(MathF.Sin(x * MathF.PI / 16f));
                var c = (Color)px[y * 128 + x];
                px[y * 128 + x] = new Color(c.r * row, c.g * row, c.b * row, 1f);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Warm grey asphalt across the road (u) and along it (v): dashed lane lines a third of the
    /// way in from each side, solid edge lines near the edges.</summary>
    private static Texture2D MakeAsphalt()
    {
        const int w = 256, h = 128;
        var tex = ProceduralTextures.ValueNoise(w, h, 3f, 97, new Color(0.25f, 0.24f, 0.25f), new Color(0.36f, 0.35f, 0.35f), 3, "Asphalt");
        var px = tex.GetPixels32();
        var paint = new Color(0.96f, 0.94f, 0.86f);
        for (int y = 0; y < h; y++)
        {
            float along = (float)y / h * AsphaltRepeat;
            for (int x = 0; x < w; x++)
            {
                float across = ((x + 0.5f) / w - 0.5f) * RoadWidth;
                float a = MathF.Abs(across);
                Color? line = null;
                if (MathF.Abs(a - 2f) < 0.1f && along < 4f) line = paint;
                else if (MathF.Abs(a - 5.55f) < 0.11f) line = paint;
                if (line is { } l)
                {
                    var grain = (Color)px[y * w + x];
                    px[y * w + x] = Color.Lerp(l, grain, 0.12f);
                }
            }
        }
        tex.Apply();
        return tex;
    }
}
