namespace Dunmorrow.Engine;

/// <summary>
/// The desktop's ad service: no network, but the behaviour of one. A load ends after a short real-time
/// delay in an ad, no fill or an error, as its unit's settings say; showing a loaded ad puts up an
/// advert with a countdown of real seconds that the game draws (<see cref="Current"/>) and the player
/// may close early. The callbacks come in a real network's order, on the main thread, at the start of
/// a later frame: displayed (and, for a rewarded ad, revenue paid); at the end of the countdown the
/// reward of a rewarded ad and then hidden; closed early, hidden alone; a failed show, display failed.
/// </summary>
public sealed partial class LocalAdService : IAdService, IEngineModule
{
    private enum UnitState { Idle, Loading, Ready }

    private sealed class Unit
    {
        public UnitState state;
        public double readyAt;
        public AdKind kind;
    }

    /// <summary>The advert on screen.</summary>
    public sealed class Showing
    {
        public AdKind Kind { get; internal set; }
        public string UnitId { get; internal set; } = "";
        public float CountdownSeconds { get; internal set; }
        public double StartedAt { get; internal set; }
        public bool DisplayedRaised { get; internal set; }

        /// <summary>Whole seconds left, rounded up, as of the last frame.</summary>
        public int SecondsLeft { get; internal set; }
    }

    private readonly Dictionary<string, Unit> units = new(StringComparer.Ordinal);
    private readonly List<Pending> pending = new();
    private readonly List<Pending> raising = new();
    private Action? initialized;
    private bool initializePending;
    private double now;

    /// <summary>The behaviour of every unit without its own settings.</summary>
    public LocalAdSettings Defaults { get; set; } = new();

    /// <summary>Settings of single units, by unit id.</summary>
    public Dictionary<string, LocalAdSettings> PerUnit { get; } = new(StringComparer.Ordinal);

    public string SdkKey { get; private set; } = "";

    public bool Initialized { get; private set; }

    public AdUnitEvents Interstitial { get; } = new();

    public AdUnitEvents Rewarded { get; } = new();

    /// <summary>The advert on screen, or none.</summary>
    public Showing? Current { get; private set; }

    /// <summary>How many loads were started (a load of a unit already loading or loaded is not one).</summary>
    public int LoadRequests { get; private set; }

    public LocalAdSettings SettingsFor(string unitId) => PerUnit.TryGetValue(unitId, out var s) ? s : Defaults;

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    public void Initialize(Action? initialized)
    {
        this.initialized = initialized;
        initializePending = true;
    }

    public void Load(AdKind kind, string unitId)
    {
        unitId ??= "";
        var unit = UnitFor(unitId, kind);
        if (unit.state != UnitState.Idle) return;
        LoadRequests++;
        if (unitId.Length == 0)
        {
            Queue(kind, PendingKind.LoadFailed, unitId, "invalid ad unit id");
            return;
        }
        unit.state = UnitState.Loading;
        unit.readyAt = now + Math.Max(0f, SettingsFor(unitId).LoadSeconds);
    }

    public bool IsReady(AdKind kind, string unitId) => unitId is not null && units.TryGetValue(unitId, out var u) && u.kind == kind && u.state == UnitState.Ready;

    public void Show(AdKind kind, string unitId)
    {
        unitId ??= "";
        if (Current is not null)
        {
            Queue(kind, PendingKind.DisplayFailed, unitId, "another ad is showing");
            return;
        }
        if (!IsReady(kind, unitId))
        {
            Queue(kind, PendingKind.DisplayFailed, unitId, "ad not ready");
            return;
        }
        units[unitId].state = UnitState.Idle;
        var settings = SettingsFor(unitId);
        if (settings.FailDisplay)
        {
            Queue(kind, PendingKind.DisplayFailed, unitId, "the ad could not be displayed");
            return;
        }
        float countdown = Math.Max(0f, settings.CountdownSeconds);
        Current = new Showing { Kind = kind, UnitId = unitId, CountdownSeconds = countdown, StartedAt = now, SecondsLeft = (int)Math.Ceiling(countdown) };
    }

    /// <summary>The player closes the advert before its countdown has run out: hidden, no reward.</summary>
    public void Close()
    {
        var shown = Current;
        if (shown is null) return;
        Current = null;
        if (!shown.DisplayedRaised) QueueDisplayed(shown);
        Queue(shown.Kind, PendingKind.Hidden, shown.UnitId, null);
    }

    /// <summary>The player taps the advert itself.</summary>
    public void Click()
    {
        if (Current is { } shown) Queue(shown.Kind, PendingKind.Clicked, shown.UnitId, null);
    }

    void IEngineModule.FrameStart(EngineHost host) => Tick(host.Clock.Now);

    /// <summary>Moves loads and the advert on to real time <paramref name="realNow"/> and raises what came due.</summary>
    public void Tick(double realNow)
    {
        now = realNow;
        if (initializePending)
        {
            initializePending = false;
            Initialized = true;
            Guard(initialized, "Initialized");
        }
        foreach (var (id, unit) in units)
        {
            if (unit.state != UnitState.Loading || unit.readyAt > now) continue;
            var fill = SettingsFor(id).Fill;
            if (fill == AdFill.Fill)
            {
                unit.state = UnitState.Ready;
                Queue(unit.kind, PendingKind.Loaded, id, null);
            }
            else
            {
                unit.state = UnitState.Idle;
                Queue(unit.kind, PendingKind.LoadFailed, id, fill == AdFill.NoFill ? "no fill" : "network error");
            }
        }
        if (Current is { } shown)
        {
            if (!shown.DisplayedRaised) QueueDisplayed(shown);
            double left = shown.CountdownSeconds - (now - shown.StartedAt);
            shown.SecondsLeft = left <= 0 ? 0 : (int)Math.Ceiling(left);
            if (left <= 0)
            {
                Current = null;
                if (shown.Kind == AdKind.Rewarded)
                {
                    var s = SettingsFor(shown.UnitId);
                    Queue(shown.Kind, PendingKind.Reward, shown.UnitId, s.RewardLabel, s.RewardAmount);
                }
                Queue(shown.Kind, PendingKind.Hidden, shown.UnitId, null);
            }
        }
        RaisePending();
    }

    private void QueueDisplayed(Showing shown)
    {
        shown.DisplayedRaised = true;
        Queue(shown.Kind, PendingKind.Displayed, shown.UnitId, null);
        if (shown.Kind == AdKind.Rewarded) Queue(shown.Kind, PendingKind.RevenuePaid, shown.UnitId, null);
    }

    private Unit UnitFor(string unitId, AdKind kind)
    {
        if (!units.TryGetValue(unitId, out var unit))
        {
            unit = new Unit { kind = kind };
            units[unitId] = unit;
        }
        unit.kind = kind;
        return unit;
    }
}
