using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The in-game interface's atlas, painted once per process: the toolkit's base sprites, an
/// icon for every weapon, currency and state, and the panels, buttons and bars.</summary>
public static class HudAtlas
{
    private static readonly Lazy<UIAtlas> shared = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static UIAtlas Shared => shared.Value;

    private static Task? painting;
    private static readonly object PaintGate = new();

    /// <summary>Starts painting on a worker thread, so the picture is ready (or nearly) by the time the
    /// game scene builds its interface; <see cref="Shared"/> waits for it. The atlas is plain pixels
    /// until the renderer uploads it on the main thread. Once per process; later calls return the
    /// same task, which ends when the painting has.</summary>
    public static Task PaintInBackground()
    {
        lock (PaintGate)
        {
            return painting ??= shared.IsValueCreated ? Task.CompletedTask : Task.Run(() =>
            {
                _ = shared.Value;
                _ = ComboPictures.Default;
            });
        }
    }

    /// <summary>Paints a fresh copy; every caller but the tests wants <see cref="Shared"/>.</summary>
    internal static UIAtlas Build()
    {
        var b = new AtlasBuilder().AddBaseSprites();
        WeaponIcons.AddAll(b);
        StateIcons.AddAll(b);
        MenuIcons.AddAll(b);
        MissionIcons.AddAll(b);
        StoreIcons.AddAll(b);
        ClubIcons.AddAll(b);
        MenuExtraIcons.AddAll(b);
        AchievementIcons.AddAll(b);
        FocusMarks.AddAll(b);
        return b.Build("Hud");
    }
}
