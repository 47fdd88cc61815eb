using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The interface sprites of the upgrade panels, drawn in code: the toolkit's base set plus a
/// level star, its empty outline, a coin and the rings of the level slots.</summary>
public static class UpgradeAtlas
{
    public const string Star = "Star";
    public const string StarOutline = "StarOutline";
    public const string Coin = "Coin";
    public const string SlotTrack = "SlotTrack";
    public const string SlotRing = "SlotRing";

    public static UIAtlas Build()
    {
        var builder = new AtlasBuilder().AddBaseSprites();
        builder.Add(Star, 64, 64, c => c.FillPolygon(StarPoints(32f, 33f, 30f, 12.5f), Color.white));
        builder.Add(StarOutline, 64, 64, c =>
        {
            var points = StarPoints(32f, 33f, 29f, 12f);
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                c.Line(a.X, a.Y, b.X, b.Y, 3f, Color.white);
            }
        });
        builder.Add(Coin, 48, 48, c =>
        {
            c.FillCircle(24f, 24f, 23f, new Color(0.72f, 0.49f, 0.08f));
            c.FillCircle(24f, 24f, 19f, new Color(1f, 0.8f, 0.25f));
            c.Ring(24f, 24f, 13f, 2.5f, new Color(0.86f, 0.62f, 0.12f));
            c.FillCircle(18f, 31f, 4f, new Color(1f, 0.95f, 0.7f, 0.8f));
        });
        builder.Add(SlotTrack, 96, 96, c => c.Ring(48f, 48f, 42f, 5f, Color.white));
        builder.Add(SlotRing, 96, 96, c => c.Ring(48f, 48f, 42f, 9f, Color.white));
        return builder.Build("Upgrades");
    }

    /// <summary>A five-pointed star with its top point up (the canvas has y up).</summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }

        return points;
    }
}
