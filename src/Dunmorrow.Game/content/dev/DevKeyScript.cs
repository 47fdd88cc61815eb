using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aid for smoke tests of the developer keys: presses keys at given real-time seconds since
/// start-up ("K@2,K@2.4,F9@6"), as a player would, through a scripted input source that stands in
/// for the real one for a few frames. Real time, because the keys also act while game time is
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
    public static (float at, KeyCode key)[] Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var list = new List<(float, KeyCode)>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pieces = part.Split('@');
            if (pieces.Length == 2 && Enum.TryParse(pieces[0].Trim(), ignoreCase: true, out KeyCode key) && key != KeyCode.None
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
        var presses = Parse(read(Variable));
        if (presses.Length == 0) return;
        new GameObject("DevKeyScript").AddComponent<DevKeyScript>().presses = presses;
        Log.Info("DevAids: scripted keys " + read(Variable));
    }

    internal static void ResetForTests() => live = null;
}
