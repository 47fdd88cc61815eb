namespace Dunmorrow.Game.Online;

/// <summary>The start-up dependency check of the analytics and remote-configuration services.</summary>
public partial class FirebaseInitializer
{
    /// <summary>Set once the dependency check has succeeded, before the remote-configuration client is made; never cleared.</summary>
    public static bool FIREBASE_INITIALIZED;
}
