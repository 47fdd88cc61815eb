using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The state of the connection to the platform's game service, with retries after 2, 4, 8, 16 and 32
/// seconds. The desktop has no such service: <see cref="Handoff"/> does nothing, so nothing reports and
/// the state stays empty.
/// </summary>
public class VorlaneConnectionsManager : Behaviour
{
    public const string ReadyState = "A-OK";
    public const string FailedState = "failed";
    public const int MAX_CONNECT_ATTEMPTS = 4;

    public static VorlaneConnectionsManager? myInstance;

    public static VorlaneConnectionsManager? GetInstance => IsAlive(myInstance) ? myInstance : null;

    public string conectState = "";
    public int connectAttempt;

    /// <summary>How many hand-offs ran (the platform's connection step).</summary>
    public int handoffs;

    protected override void Awake()
    {
        if (GetInstance is not null && !ReferenceEquals(myInstance, this))
        {
            Destroy(gameObject);
            return;
        }
        myInstance = this;
        Connect();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(myInstance, this)) myInstance = null;
    }

    public bool IsConnected() => conectState == ReadyState;

    public void Connect()
    {
        if (connectAttempt > MAX_CONNECT_ATTEMPTS) return;
        connectAttempt++;
        Invoke(nameof(Handoff), MathF.Pow(2f, connectAttempt));
    }

    /// <summary>The platform's connection step; none here.</summary>
    public void Handoff() => handoffs++;

    public void ProcessAuthentication(bool success)
    {
        if (success)
        {
            reportServiceReady();
            return;
        }
        conectState = FailedState;
        Connect();
    }

    public void reportServiceReady() => conectState = ReadyState;

    public void reportServiceNotReady(string state)
    {
        conectState = state ?? "";
        Connect();
    }

    public void LaunchGameCenter() { }
}
