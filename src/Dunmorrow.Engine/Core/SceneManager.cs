namespace Dunmorrow.Engine;

/// <summary>Game code's view of scene loading on the current host.</summary>
public static class SceneManager
{
    private static SceneSystem S => EngineHost.RequireMain("SceneManager").Scenes;

    public static void LoadScene(string sceneName) => S.LoadScene(sceneName);

    public static SceneLoadOperation LoadSceneAsync(string sceneName) => S.LoadSceneAsync(sceneName);

    public static Scene GetActiveScene() => S.ActiveScene;
}
