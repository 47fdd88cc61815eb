using Dunmorrow.Engine;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Developer keys of the online services in the game scene, until screens reach them: F9 throws and
/// catches an error in the run and reports it with a scene reload, as the bear code does with its
/// caught failures (the run resumes on the pause screen after the reload).
/// </summary>
public sealed class DevOnlineAids : Behaviour
{
    public const KeyCode ForceErrorKey = KeyCode.F9;

    protected override void Update()
    {
        if (Input.GetKeyDown(ForceErrorKey)) ForceCaughtError();
    }

    /// <summary>A real exception, caught where it happens and reported with a reload.</summary>
    public static void ForceCaughtError()
    {
        try
        {
            throw new InvalidOperationException("a forced error (developer key " + ForceErrorKey + ")");
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning("DevOnlineAids: caught " + ex.Message + "; reporting it with a reload");
            var reporter = PushError.instance;
            if (IsAlive(reporter)) reporter!.PushErrorMessage("Developer test error: " + ex.Message + " /Stack:" + ex.StackTrace, true);
            else Log.Warning("DevOnlineAids: no error reporter in this scene");
        }
    }

    public static DevOnlineAids Create() => new GameObject("DevOnlineAids").AddComponent<DevOnlineAids>();
}
