using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aid for smoke tests of the developer keys: presses keys at given real-time seconds since
/// start-up ("K@2,K@2.4,F9@6"), as a player would, through a scripted input source that stands in
/// for the real one for a few frames; "quit@8" quits then (a windowed run keeps its screenshot of
/// that moment). Real time, because the keys also act while game time is
/// frozen (the pause screen). One per process: it outlives reloads of the game scene.
/// </summary>
public sealed class DevKeyScript : Behaviour
{
    public const string Variable = "DUNMORROW_DEV_KEYS";

    private const int FramesOnScript = 3;
    private static DevKeyScript? live;

    /// <summary>The presses in time order.</summary>
    public (float at, KeyCode key)[] presses = [];

    public int pressesDone;

    /// <summary>Real-time seconds at which to quit; below 0 keep running.</summary>
    public float quitAt = -1f;

    private InputModule? input;
    private IInputSource? realSource;
    private int framesLeftOnScript;

    protected override void Awake()
    {
        if (IsAlive(live) && !ReferenceEquals(live, this))
        {
            Destroy(gameObject);
            return;
        }
        live = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this)) live = null;
    }

    protected override void Update()
    {
        if (framesLeftOnScript > 0 && --framesLeftOnScript == 0 && input is not null && realSource is not null)
        {
            input.Source = realSource;
            realSource = null;
        }
        while (pressesDone < presses.Length && Time.realtimeSinceStartup >= presses[pressesDone].at) Press(presses[pressesDone++].key);
        if (quitAt >= 0f && Time.realtimeSinceStartup >= quitAt)
        {
            quitAt = -1f;
            Log.Info("DevKeyScript: quitting");
            Application.Quit();
        }
    }

    private void Press(KeyCode key)
    {
        input ??= EngineHost.Current?.GetModule<InputModule>();
        if (input is null)
        {
            input = new InputModule(new ScriptedInputSource(Screen.width, Screen.height));
            EngineHost.Current?.AddModule(input);
        }
        if (input.Source is not ScriptedInputSource script)
        {
            realSource ??= input.Source;
            script = new ScriptedInputSource(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
            input.Source = script;
        }
        script.PressKey(key);
        framesLeftOnScript = FramesOnScript;
        Log.Info("DevKeyScript: " + key);
    }

    /// <summary>"K@2, F9@6.5": key names as the engine names them, seconds of real time; unreadable
    /// entries are skipped with a warning.</summary>
    public static (float at, KeyCode key)[] Parse(string? text) => Parse(text, out _);

    /// <summary>As <see cref="Parse(string?)"/>, with the time of a "quit@seconds" entry (-1 without one).</summary>
    public static (float at, KeyCode key)[] Parse(string? text, out float quitAt)
    {
        quitAt = -1f;
        if (string.IsNullOrWhiteSpace(text)) return [];
        var list = new List<(float, KeyCode)>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pieces = part.Split('@');
            if (pieces.Length == 2 && pieces[0].Trim().Equals("quit", StringComparison.OrdinalIgnoreCase)
                && float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float quit) && float.IsFinite(quit) && quit >= 0f)
                quitAt = quit;
            else if (pieces.Length == 2 && Enum.TryParse(pieces[0].Trim(), ignoreCase: true, out KeyCode key) && key != KeyCode.None
                && float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float at) && float.IsFinite(at) && at >= 0f)
                list.Add((at, key));
            else Log.Warning("DevKeyScript: " + Variable + " entry \"" + part + "\" is not KEY@seconds");
        }
        list.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        return list.ToArray();
    }

    /// <summary>The script the environment asks for, unless one runs already.</summary>
    public static void CreateFromEnvironment(Func<string, string?> read)
    {
        if (IsAlive(live)) return;
        var presses = Parse(read(Variable), out float quitAt);
        if (presses.Length == 0 && quitAt < 0f) return;
        var script = new GameObject("DevKeyScript").AddComponent<DevKeyScript>();
        script.presses = presses;
        script.quitAt = quitAt;
        Log.Info("DevAids: scripted keys " + read(Variable));
    }

    internal static void ResetForTests() => live = null;
}
