using Dunmorrow.Game.Content.Effects;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Content.Models.Weapons;
using Dunmorrow.Game.Content.Scenes;
using Dunmorrow.Showroom;

namespace Dunmorrow;

/// <summary>
/// The scenes --scene may name. The command line needs them before any host exists (for --help and to
/// refuse a wrong name before the window opens), so they are listed here; the runner compares the list
/// with what the installers registered and logs an error for a scene missing on either side.
/// </summary>
public static class SceneCatalog
{
    public static readonly IReadOnlyList<string> Names =
    [
        GameInstaller.GameScene,
        ShowroomScene.SceneName,
        WeaponShowroom.SceneName,
        WeaponShowroom.SceneName + "Spinning",
        WeaponShowroom.CloseSceneName,
        WeaponShowroom.CloseSceneName + "Right",
        BlastShowroom.SceneName,
        BearShowroom.SceneName,
        BearShowroom.AllSceneName,
    ];

    public static bool Contains(string name) => Names.Contains(name, StringComparer.Ordinal);

    public static string ListText => string.Join(", ", Names);
}
