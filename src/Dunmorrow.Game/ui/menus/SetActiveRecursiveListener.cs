using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// Sits on a small object of its own inside a panel: when the panel is switched on, it tells its
/// targets (the mission cards) that they have become visible with the message
/// "SetActiveRecursiveListener", then switches its own object off, ready for the next time. The
/// routine runs on the shared routine runner, so it survives this object being switched off.
/// </summary>
public class SetActiveRecursiveListener : Behaviour
{
    public const string Message = "SetActiveRecursiveListener";

    public GameObject?[] Targets = [];

    protected override void OnEnable()
    {
        if (!IsAlive(SafeCoroutineRunner.instance))
        {
            Log.Info("SetActiveRecursiveListener: Creating SafeCoroutineRunner instance");
            var go = new GameObject("SafeCoroutineRunner");
            go.AddComponent<SafeCoroutineRunner>();
            DontDestroyOnLoad(go);
        }
        var runner = SafeCoroutineRunner.instance;
        if (IsAlive(runner) && runner!.isActiveAndEnabled) runner.StartRoutine(SendThenSwitchOff());
        else
        {
            SendMessages();
            SwitchOff();
        }
    }

    private IEnumerator SendThenSwitchOff()
    {
        yield return WaitForEndOfFrame.Instance;
        SendMessages();
        yield return null;
        SwitchOff();
    }

    private void SendMessages()
    {
        if (!IsAlive(this) || Targets is null) return;
        int sent = 0;
        foreach (var target in Targets)
        {
            if (!IsAlive(target)) continue;
            try
            {
                target!.SendMessage(Message, SendMessageOptions.DontRequireReceiver);
                sent++;
            }
            catch (Exception ex)
            {
                Log.Warning("SetActiveRecursiveListener: Failed to send message to " + (IsAlive(target) ? target!.name : "null object") + ": " + ex.Message);
            }
        }
        if (sent > 0) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SetActiveRecursiveListener: Sent messages to {0} targets", sent));
    }

    private void SwitchOff()
    {
        try
        {
            if (IsAlive(this) && gameObject.activeInHierarchy) gameObject.SetActive(false);
        }
        catch (Exception ex)
        {
            Log.Error("SetActiveRecursiveListener: could not switch its object off: " + ex.Message);
        }
    }
}
