using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>Registers the game's scenes and content with a host.</summary>
public static class GameInstaller
{
    public const string GameScene = "ChaseScene";

    /// <summary>The scene a fresh launch opens.</summary>
    public static string StartScene => GameScene;

    public static void Install(EngineHost host)
    {
        GameData.Register(host.Resources);
        host.Scenes.Register(GameScene, BuildGameScene);
    }

    private static void BuildGameScene()
    {
        // The settings service reads its stored copy at creation and survives later scene loads.
        new GameObject("FetchSettings").AddComponent<FetchSettings>();
    }
}
