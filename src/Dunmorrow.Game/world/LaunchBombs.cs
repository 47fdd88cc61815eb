using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.World;

/// <summary>
/// Turns upward swipes into throws of the weapon in the player's hand, then reloads it after the
/// weapon's reload time. Every weapon kind has its own reload timer, so switching weapons neither skips
/// nor restarts a reload. Screen measures are taken in a fixed 640 x 960 frame, origin lower left.
/// </summary>
public partial class LaunchBombs : Behaviour
{
    /// <summary>A reload of one weapon kind: when it is over and how long it takes.</summary>
    public struct ReloadTimerData
    {
        public float endTime;
        public float duration;

        public ReloadTimerData(float endTime, float duration)
        {
            this.endTime = endTime;
            this.duration = duration;
        }
    }

    /// <summary>Where the last touch went down, in reference units.</summary>
    public Vector2 touchStartPosition;

    /// <summary>Game time of that touch-down.</summary>
    public float startTouchTime;

    public float maxSwipeTime = 0.8f;
    public float swipeMinStartX = 200f;
    public float swipeMaxStartX = 1440f;
    public float swipeMaxStartY = 400f;

    /// <summary>The shortest swipe, and the reference length of the power curve.</summary>
    public float minSwipeDistance = 100f;

    /// <summary>Factor on the swipe's sideways component.</summary>
    public float angleDamper = 0.5f;

    /// <summary>The reload time of the last throw, before the special-enemy bonus.</summary>
    public float timeToReload = 0.7f;

    public float codedForResHeight = 960f;
    public float codedForResWidth = 640f;
    public float heightResAdjustment = 1f;
    public float widthResAdjustment = 1f;

    /// <summary>Reference units into impulse.</summary>
    public float throwPowerAdjustment = 0.02f;

    /// <summary>Upper clamp of the backward and the upward impulse; the blast reads it too.</summary>
    public static float maxYForce = 7f;

    /// <summary>Lower clamp of the upward impulse.</summary>
    public static float minYForce = 2.5f;

    /// <summary>Lower clamp of the backward impulse.</summary>
    public float minXForce = 3.2f;

    /// <summary>The throw sounds, one at random per throw.</summary>
    public string[] tossSounds = [];

    /// <summary>Touches are read only while set; the pause clears it and the unpause sets it. On from the
    /// start, so the first run can throw before any pause happened.</summary>
    public bool inputEnabled = true;

    /// <summary>The weapon in hand, or none while reloading.</summary>
    public Grenade? currentGrenade;

    public static LaunchBombs? instance;

    /// <summary>The player has thrown something (ends the swipe tutorial).</summary>
    public bool hasThrownSomething;

    /// <summary>The wait of the next reload.</summary>
    public float reloadTime;

    /// <summary>One running or finished reload per weapon kind.</summary>
    public readonly Dictionary<GrenadeManager.GrenadeType, ReloadTimerData> weaponReloadTimers = new();

    private int adjustedForWidth = -1;
    private int adjustedForHeight = -1;
    private Routine? checkGrenadeCoroutine;
    private Action? pauseHandler;
    private Action? unpauseHandler;

    protected override void Awake()
    {
        instance = this;
        pauseHandler = OnPause;
        unpauseHandler = OnUnPause;
        Menu.OnPauseListener += pauseHandler;
        Menu.OnUnPauseListener += unpauseHandler;
        checkGrenadeCoroutine = StartRoutine(CheckGrenadeSize());
        hasThrownSomething = false;
    }

    protected override void Start()
    {
        var manager = GrenadeManager.instance;
        if (EngineObject.IsAlive(manager)) currentGrenade = manager!.PrepNextGrenade();
        else Log.Error("[FIRE_SAFETY] GrenadeManager.instance is null in LaunchBombs.Start()");
        MatchScreenSize();
    }

    /// <summary>The factors from screen pixels into the reference frame, brought up to the window's
    /// size whenever that changed (a resize, full screen), so the throw zone covers the same part of the
    /// window at every size.</summary>
    private void MatchScreenSize()
    {
        int w = Screen.width, h = Screen.height;
        if (w == adjustedForWidth && h == adjustedForHeight) return;
        adjustedForWidth = w;
        adjustedForHeight = h;
        heightResAdjustment = codedForResHeight / Math.Max(1, h);
        widthResAdjustment = codedForResWidth / Math.Max(1, w);
    }

    protected override void OnDestroy()
    {
        if (pauseHandler is not null) Menu.OnPauseListener -= pauseHandler;
        if (unpauseHandler is not null) Menu.OnUnPauseListener -= unpauseHandler;
        StopRoutine(checkGrenadeCoroutine);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void OnPause() => inputEnabled = false;

    private void OnUnPause() => inputEnabled = true;

    // ---- touches ------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.F)) LogFocus();
        if (!inputEnabled || Input.touchCount == 0) return;
        MatchScreenSize();
        var touches = Input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.phase == TouchPhase.Began)
            {
                touchStartPosition = ToReference(touch.position);
                startTouchTime = Time.time;
            }
            else if (touch.phase == TouchPhase.Ended)
            {
                var end = ToReference(touch.position);
                float duration = Time.time - startTouchTime;
                if (!IsSwipe(touchStartPosition, end, duration) || EndsOverInterface(touch.position)) continue;
                Launch(new Vector2((end.X - touchStartPosition.X) * angleDamper, end.Y - touchStartPosition.Y));
            }
        }
    }

    private Vector2 ToReference(Vector2 pixels) => new(pixels.X * widthResAdjustment, pixels.Y * heightResAdjustment);

    /// <summary>A finished touch throws when it started right of the left strip and low on the screen,
    /// went up, was long enough and quick enough (every limit strict).</summary>
    public bool IsSwipe(Vector2 start, Vector2 end, float duration)
    {
        float dx = end.X - start.X;
        float dy = end.Y - start.Y;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        return start.X > swipeMinStartX && start.X < swipeMaxStartX && start.Y < swipeMaxStartY
            && end.Y > start.Y && length > minSwipeDistance && duration < maxSwipeTime;
    }

    /// <summary>A swipe that ends on a button, a scroll view or a weapon button (or anything named like
    /// one) belongs to the interface.</summary>
    private static bool EndsOverInterface(Vector2 pixels)
    {
        if (!UICamera.Raycast(pixels, out var hit) || !EngineObject.IsAlive(hit)) return false;
        return hit!.GetComponent<UIButton>() is not null
            || hit.GetComponent<UIScrollView>() is not null
            || hit.GetComponent<WeaponButtonNew>() is not null
            || hit.name.Contains("Scroller", StringComparison.Ordinal)
            || hit.name.Contains("Button", StringComparison.Ordinal);
    }

    /// <summary>Debug aid while F is held: which interface object has the keyboard focus.</summary>
    private static void LogFocus()
    {
        var selected = UICamera.selectedObject;
        if (!EngineObject.IsAlive(selected))
        {
            Log.Info("No object selected");
            return;
        }
        Log.Info("object selected = " + selected!.name + " button keys up action = none button keys down action = none");
    }
}
