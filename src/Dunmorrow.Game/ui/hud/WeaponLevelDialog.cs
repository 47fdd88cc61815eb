using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The announcement of a weapon with levels: its four level rows with their stars and bars, and on a
/// level-up a celebration whose new stars fall one after another and stamp into place before OK
/// shows. While it is up, throws are refused, distance is not credited and the truck's death waits.
/// </summary>
public class WeaponLevelDialog : WeaponAnnouncement
{
    public const int Levels = 4;

    /// <summary>Where each star of a row starts its fall, beside and above its place.</summary>
    public static readonly float[] StarFallOffsetX = [-150f, 0f, 150f, 250f];
    public const float StarFallHeight = 550f;
    public const float FirstStarDelay = 0.5f;
    public const float StarInterval = 0.7f;
    public const float StarFallSeconds = 0.6f;
    public const float OkAfterLastStar = 0.5f;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public static WeaponLevelDialog? instance;

    public UILabel? level1Desc, level2Desc, level3Desc, level4Desc;
    public UILabel? tryMeLabel;
    public ParticleHelper? levelUpParticles, levelUpParticles2;
    public UISpinner? raysSpin1, raysSpin2;
    public UISprite[] lvl1StarFilled = [], lvl2StarsFilled = [], lvl3StarsFilled = [], lvl4StarsFilled = [];
    public UISprite? lvl1Bar, lvl2Bar, lvl3Bar, lvl4Bar, lvl1Bar2, lvl2Bar2, lvl3Bar2, lvl4Bar2;
    public GameObject? lvl1Group, lvl2Group, lvl3Group, lvl4Group;
    public GameObject? fbButton, fbRubyButton;

    public Vector3 initDescriptionPos;
    public Color myBlue = new(0.58f, 0.6f, 1f, 1f);
    public int starsToAnimate;
    public int starsStamped;

    /// <summary>Each star's own place and size, read when the dialog was created (the fall starts
    /// from these every time).</summary>
    private readonly Dictionary<UISprite, (Vector3 position, Vector3 scale)> starRest = new();

    protected override void Awake()
    {
        instance = this;
        if (IsAlive(bodyLabel)) initDescriptionPos = bodyLabel!.transform.localPosition;
        foreach (var row in Rows())
            foreach (var star in row)
                if (IsAlive(star)) starRest[star] = (star.transform.localPosition, star.transform.localScale);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private UISprite[][] Rows() => [lvl1StarFilled, lvl2StarsFilled, lvl3StarsFilled, lvl4StarsFilled];

    private UILabel?[] LevelLabels() => [level1Desc, level2Desc, level3Desc, level4Desc];

    private GameObject?[] Groups() => [lvl1Group, lvl2Group, lvl3Group, lvl4Group];

    private (UISprite?, UISprite?) Bars(int level) => level switch
    {
        1 => (lvl1Bar, lvl1Bar2),
        2 => (lvl2Bar, lvl2Bar2),
        3 => (lvl3Bar, lvl3Bar2),
        4 => (lvl4Bar, lvl4Bar2),
        _ => (null, null),
    };

    /// <summary>
    /// Shows the weapon (or the ruby): "DETAILS" from the info control, "LEVEL UP!" on a level-up,
    /// else "UNLOCKED!". False, with nothing shown or held, for a weapon without an upgrade record.
    /// A level-up whose level has no row (0, or above 4) animates nothing and shows OK at once, so
    /// the announcement can always be closed.
    /// </summary>
    public bool ShowWeaponDialog(GrenadeType weaponType, bool onLevelUp, bool fromInfo)
    {
        focusHistory = null;
        timeScaleOnOpen = Time.timeScale;
        string subtitle = fromInfo ? "DETAILS" : onLevelUp ? "LEVEL UP!" : "UNLOCKED!";
        float scale = weaponType == GrenadeType.Bucks ? 1.5f : 1.15f;
        if (!Describe(weaponType, subtitle, scale, out var title, out var body, out var upgrade)) return false;

        StopAllRoutines();
        canDismiss = true;
        HoldTheRun();
        bool levelUpWithRows = false;
        if (upgrade is not null && upgrade.hasUpgradeLevels)
        {
            foreach (var group in Groups()) SetActive(group, true);
            if (IsAlive(bodyLabel)) bodyLabel!.transform.localPosition = initDescriptionPos;
            int current = upgrade.GetCurrentLevel();
            var labels = LevelLabels();
            for (int n = 1; n <= Levels; n++)
            {
                SetText(labels[n - 1], upgrade.GetUpgradeInfo(n)?.dialogDescription ?? "");
                SetBars(n, Grey);
            }
            if (onLevelUp)
            {
                bool animates = current >= 1 && current <= Levels;
                SetActive(tryMeLabel?.gameObject, false);
                ShowOk(title, body, "YES", DoNoClick, true);
                if (animates)
                {
                    canDismiss = false;
                    SetOkEnabled(false);
                }
                Celebrate(true);
                for (int n = 1; n <= Levels; n++) FillRow(n, current > n);
                if (animates) AnimateRow(current);
                levelUpWithRows = true;
            }
            else
            {
                for (int n = 1; n <= Levels; n++) FillRow(n, current > n - 1);
                SetActive(tryMeLabel?.gameObject, false);
                ShowOk(title, body, "OK", DoNoClick, true);
            }
        }
        else
        {
            if (IsAlive(bodyLabel)) bodyLabel!.transform.localPosition = initDescriptionPos - new Vector3(0f, 100f, 0f);
            SetActive(tryMeLabel?.gameObject, false);
            ShowOk(title, body, "OK", DoNoClick, true);
            foreach (var group in Groups()) SetActive(group, false);
        }
        bool hideShare = GameParameters.hideAllFB == 1;
        SetActive(fbRubyButton, weaponType == GrenadeType.Bucks && !hideShare);
        SetActive(fbButton, levelUpWithRows && !hideShare);
        Time.timeScale = timeScaleOnOpen;
        return true;
    }

    private void Celebrate(bool on)
    {
        if (IsAlive(levelUpParticles))
        {
            if (on) levelUpParticles!.ActivateAndPlay();
            else levelUpParticles!.Deactivate();
        }
        if (IsAlive(levelUpParticles2))
        {
            if (on) levelUpParticles2!.ActivateAndPlay();
            else levelUpParticles2!.Deactivate();
        }
        if (IsAlive(raysSpin1)) raysSpin1!.enabled = on;
        if (IsAlive(raysSpin2)) raysSpin2!.enabled = on;
        // The rays count as the celebration too: a dialog built without particles still cheers.
        if (on && (IsAlive(levelUpParticles) || IsAlive(levelUpParticles2) || IsAlive(raysSpin1) || IsAlive(raysSpin2))) PlayWeaponLevelUpSound();
    }

    private void FillRow(int level, bool filled)
    {
        foreach (var star in Rows()[level - 1])
        {
            if (!IsAlive(star)) continue;
            if (starRest.TryGetValue(star, out var rest))
            {
                star.transform.localPosition = rest.position;
                star.transform.localScale = rest.scale;
            }
            star.enabled = true;
            SetActive(star.gameObject, filled);
        }
        if (filled) SetBars(level, myBlue);
    }

    private void SetBars(int level, Color color)
    {
        var (a, b) = Bars(level);
        if (IsAlive(a)) a!.color = color;
        if (IsAlive(b)) b!.color = color;
    }

    /// <summary>The stars of the row fall one after another and stamp into place; OK shows half a
    /// second after the last has landed. The two tweens of each star are made once and replayed.</summary>
    private void AnimateRow(int level)
    {
        var stars = Rows()[level - 1];
        starsStamped = 0;
        starsToAnimate = stars.Length;
        float d = FirstStarDelay;
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (!IsAlive(star)) continue;
            var (restPosition, restScale) = starRest.TryGetValue(star, out var rest) ? rest : (star.transform.localPosition, star.transform.localScale);
            // Hidden as a widget, not as an object, so its tweens count their delay from now.
            SetActive(star.gameObject, true);
            star.enabled = false;
            StartRoutine(ShowAfter(star, d));

            var grow = StarTween<TweenScale>(star.gameObject);
            grow.from = new Vector3(4.5f, 4.5f, 1f);
            grow.to = restScale;
            grow.delay = d;

            var fall = StarTween<TweenPosition>(star.gameObject);
            float offset = StarFallOffsetX[Math.Min(i, StarFallOffsetX.Length - 1)];
            fall.from = restPosition + new Vector3(offset, StarFallHeight, 0f);
            fall.to = restPosition;
            fall.delay = d;
            fall.eventReceiver = gameObject;
            fall.callWhenFinished = nameof(StarStamped);

            star.transform.localScale = grow.from;
            star.transform.localPosition = fall.from;
            grow.ResetToBeginning();
            fall.ResetToBeginning();
            grow.PlayForward();
            fall.PlayForward();
            d += StarInterval;
        }
        StartRoutine(AllowDismissAfter(d + OkAfterLastStar));
    }

    private static T StarTween<T>(GameObject star) where T : WidgetTween, new()
    {
        var tween = star.GetComponent<T>() ?? star.AddComponent<T>();
        tween.ease = Ease.InQuad;
        tween.duration = StarFallSeconds;
        tween.ignoreTimeScale = false;
        tween.style = WidgetTween.Style.Once;
        return tween;
    }

    private static IEnumerator ShowAfter(UISprite star, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (IsAlive(star)) star.enabled = true;
    }

    private IEnumerator AllowDismissAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SetOkEnabled(true);
        canDismiss = true;
    }

    /// <summary>A star has landed: the check mark, and the row's bars turn blue with its last star.</summary>
    public void StarStamped()
    {
        starsStamped++;
        PlayCheckmarkStamp();
        if (starsStamped == starsToAnimate) SetBars(starsStamped, myBlue);
    }

    protected override void DialogClosed()
    {
        Celebrate(false);
        base.DialogClosed();
    }
}
