namespace Dunmorrow.Engine;

/// <summary>The two kinds of full-screen ad the game shows.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// An ad-mediation service: an SDK key, initialisation, and per ad unit id load, is-ready and show,
/// with the callbacks of each kind of ad. Callbacks carry the ad unit id and are raised on the main
/// thread, never from inside the call that caused them.
/// </summary>
public interface IAdService
{
    /// <summary>The key the service was started with; empty until set.</summary>
    string SdkKey { get; }

    void SetSdkKey(string key);

    /// <summary>Starts the service; <paramref name="initialized"/> runs once it is ready.</summary>
    void Initialize(Action? initialized);

    /// <summary>Asks for an ad of the unit; Loaded or LoadFailed follows. A unit already loading or
    /// loaded is left as it is.</summary>
    void Load(AdKind kind, string unitId);

    bool IsReady(AdKind kind, string unitId);

    /// <summary>Shows the loaded ad of the unit; Displayed (or DisplayFailed) and then Hidden follow.</summary>
    void Show(AdKind kind, string unitId);

    AdUnitEvents Interstitial { get; }

    AdUnitEvents Rewarded { get; }
}
