using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Scenes;

/// <summary>Registers the game's scenes and content with a host.</summary>
public static class GameInstaller
{
    public const string GameScene = "ChaseScene";

    /// <summary>The scene a fresh launch opens.</summary>
    public static string StartScene => GameScene;

    public static void Install(EngineHost host)
    {
        host.Scenes.Register(GameScene, () => { });
    }
}
