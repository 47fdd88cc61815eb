using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aid for screenshots and smoke tests: at given game times it swipes upward across the screen,
/// as a player would, through a scripted input source that stands in for the real one while the
/// swipe lasts; optionally it quits a while after the last swipe (a windowed run then saves its
/// screenshot of that moment).
/// </summary>
public class DevThrowScript : Behaviour
{
    /// <summary>Game seconds at which a swipe begins, ascending.</summary>
    public float[] throwTimes = [];

    /// <summary>Quit this many game seconds after the last swipe began; below 0 keep running.</summary>
    public float quitAfterLastThrow = -1f;

    /// <summary>The swipe as fractions of the screen (origin lower left): a medium throw from the
    /// middle of the lower edge straight up.</summary>
    public Vector2 from = new(0.5f, 0.1f);
    public Vector2 to = new(0.5f, 0.52f);
    public int swipeFrames = 8;

    public int swipesDone;

    /// <summary>Count the times from the moment a run starts playing (the menu has closed), not from the
    /// start of the game scene: swipes before that would land on the menu. Without a menu the times
    /// count from the start.</summary>
    public bool countFromRunStart;

    private float runClock = -1f;

    private InputModule? input;
    private IInputSource? realSource;
    private int framesLeftOnScript;

    protected override void Update()
    {
        if (framesLeftOnScript > 0 && --framesLeftOnScript == 0 && input is not null && realSource is not null)
        {
            input.Source = realSource;
            realSource = null;
        }
        float now = Time.time;
        if (countFromRunStart)
        {
            var menu = Dunmorrow.Game.UI.Menus.Menu.instance;
            if (runClock < 0f && (!IsAlive(menu) || menu!.isInGame))
            {
                runClock = 0f;
                Log.Info("DevThrowScript: the run is playing, counting the swipe times from now");
            }
            if (runClock < 0f) return;
            runClock += Time.deltaTime;
            now = runClock;
        }
        if (swipesDone < throwTimes.Length && now >= throwTimes[swipesDone]) Swipe();
        if (quitAfterLastThrow >= 0f && swipesDone == throwTimes.Length && throwTimes.Length > 0
            && now >= throwTimes[^1] + quitAfterLastThrow)
        {
            quitAfterLastThrow = -1f;
            Log.Info("DevThrowScript: quitting for the screenshot");
            Application.Quit();
        }
    }

    private void Swipe()
    {
        swipesDone++;
        input ??= EngineHost.Current?.GetModule<InputModule>();
        if (input is null)
        {
            input = new InputModule(new ScriptedInputSource(Screen.width, Screen.height));
            EngineHost.Current?.AddModule(input);
        }
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var script = input.Source as ScriptedInputSource;
        if (script is null)
        {
            realSource ??= input.Source;
            script = new ScriptedInputSource(w, h);
            input.Source = script;
        }
        script.Swipe(new Vector2(from.X * w, from.Y * h), new Vector2(to.X * w, to.Y * h), swipeFrames);
        framesLeftOnScript = swipeFrames + 3;
        Log.Info("DevThrowScript: swipe " + swipesDone.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
