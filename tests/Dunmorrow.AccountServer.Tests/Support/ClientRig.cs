using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;

namespace Dunmorrow.AccountServer.Tests;

/// <summary>The boxes the client showed, in order.</summary>
public sealed class RecordingBoxes : IFanClubMessageBox
{
    public readonly List<(string Title, string Body, string Button)> Shown = new();

    public void ShowOk(string title, string body, string button) => Shown.Add((title, body, button));

    public IEnumerable<string> Titles => Shown.Select(b => b.Title);
}

/// <summary>
/// A headless game host with the account client in its scene, pointed at a server, its boxes
/// recorded and the engine log captured. Tasks of the client are driven by running frames until they
/// end, giving loopback requests real time.
/// </summary>
public sealed class ClientRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly RecordingBoxes Boxes = new();
    public readonly LogCapture Log = new();
    public FanClubController Client { get; private set; } = null!;

    public ClientRig(string? serverBaseUrl, float timeoutSeconds = 10f)
    {
        KeychainPrefs.ResetForTests();
        FanClubController.ResetServerForTests();
        FanClubController.ServerBaseUrl = null;
        FanClubController.RequestTimeout = timeoutSeconds;
        FanClubController.MessageBox = Boxes;
        Host = new EngineHost(new EngineOptions { Seed = 1, CheckMainThread = true });
        Host.Scenes.Register("Test", () => Client = new GameObject("FanClubController").AddComponent<FanClubController>());
        Host.Scenes.LoadSceneNow("Test");
        // The client's own first initialisation runs (and, with no server yet, stays quiet), so each
        // test here sees only the requests it sends itself.
        Host.RunFrame();
        FanClubController.ServerBaseUrl = serverBaseUrl;
    }

    /// <summary>Makes the client a member (or a guest with a fan code when the token is empty).</summary>
    public void SignIn(string fanCode, string token, string name = "")
    {
        Client._fancode = fanCode;
        Client._token = token;
        Client._name = name;
        KeychainPrefs.SetString(FanClubController._FAN_CODE_SAVE_KEY, fanCode);
        if (name.Length > 0) KeychainPrefs.SetString(FanClubController._FAN_NAME_SAVE_KEY, name);
        FanClubController.StoreToken(token);
    }

    /// <summary>Runs frames until the task has ended; it must end within the real time given.</summary>
    public T Await<T>(Task<T> task, double realSeconds = 20)
    {
        Await((Task)task, realSeconds);
        return task.Result;
    }

    public void Await(Task task, double realSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the client's task did not end");
            Host.RunFrame();
            Thread.Sleep(1);
        }
        task.GetAwaiter().GetResult();
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs server-side work off the game's main thread: its awaits must not wait for a
    /// frame pump that is blocked waiting for them.</summary>
    public static T Off<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public bool Warned(string text) => Log.HasWarning(text);

    public bool Errored(string text) => Log.HasError(text);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try { Directory.Delete(Host.DataFolder, true); } catch (IOException) { }
        FanClubController.MessageBox = null!;
        FanClubController.ResetServerForTests();
        KeychainPrefs.ResetForTests();
    }
}
