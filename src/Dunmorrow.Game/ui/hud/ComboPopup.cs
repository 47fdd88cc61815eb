using System.Collections;
using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The combo picture ("Combos/Combo" + level, or <see cref="defaultTex"/> for a level without one)
/// that pops over the place of the combo, flies up and off to the side and shrinks away. Pictures
/// are loaded when shown and unloaded at clean-up, except the default one and one that another combo
/// popup still shows (the resource cache hands both the same picture).
/// </summary>
public class ComboPopup : Behaviour
{
    public const string PicturePrefix = "Combos/Combo";

    private static readonly float[] LeftTargets = [-150f, -100f];
    private static readonly float[] RightTargets = [150f, 100f];
    private static readonly string[] PicturePaths = new string[32];

    /// <summary>Every combo popup there is, to tell whether a picture is still on show.</summary>
    private static readonly List<ComboPopup> all = new();

    public Transform? mTrans;
    public Camera? mGameCam;
    public Camera? mUICam;
    public Vector3 mPos;
    public Vector3 newPos;
    public bool showing;
    public UIWidget[] widgets = [];
    public TweenAlpha[] alphaTweens = [];
    public TweenPosition? tweenPos;
    public TweenScale? tweenScale;
    public TweenRotation? tweenRot;
    public UITexture? myTexture;
    public Vector3 origSize = Vector3.One;
    public Color origColor = Color.white;
    public Texture2D? defaultTex;
    public string[] comboSound = [];

    private Routine? cleanup;
    private AudioSource? ownSource;

    protected override void Awake() => all.Add(this);

    protected override void OnDestroy() => all.Remove(this);

    protected override void Start()
    {
        mTrans = transform;
        var controller = GameController.instance;
        if (EngineObject.IsAlive(controller)) mGameCam = controller!.mainGameCamera;
        if (!EngineObject.IsAlive(mGameCam)) mGameCam = Camera.main;
        if (!EngineObject.IsAlive(mUICam)) mUICam = UICamera.FindCameraForLayer(gameObject.layer);
        widgets = GetComponentsInChildren<UIWidget>();
        tweenPos = GetComponent<TweenPosition>();
        tweenScale = GetComponent<TweenScale>();
        tweenRot = GetComponent<TweenRotation>();
        alphaTweens = GetComponentsInChildren<TweenAlpha>();
        ownSource = GetComponent<AudioSource>();
        if (myTexture is not null)
        {
            origSize = myTexture.transform.localScale;
            origColor = myTexture.color;
        }
    }

    /// <summary>The resource path of a combo level's picture.</summary>
    public static string PicturePath(int comboLevel)
    {
        if ((uint)comboLevel >= (uint)PicturePaths.Length) return PicturePrefix + comboLevel.ToString(CultureInfo.InvariantCulture);
        return PicturePaths[comboLevel] ??= PicturePrefix + comboLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the combo level's picture over a world point; returns the local position.</summary>
    public Vector3 Show(Vector3 worldCoordinates, int comboLevel, float duration = 3f)
    {
        var t = mTrans ?? transform;
        t.localScale = Vector3.Zero;
        if (showing) CancelCleanup();
        showing = true;
        mPos = PopupPlacement.Place(t, mGameCam, mUICam, worldCoordinates, zeroWorldZ: true);
        newPos = t.position;
        var localPos = PopupPlacement.ClampX(t, 150f);

        foreach (var a in alphaTweens)
        {
            a.ResetToBeginning();
            a.PlayForward();
        }

        if (myTexture is not null)
        {
            myTexture.mainTexture = Resources.Load<Texture2D>(PicturePath(comboLevel)) ?? defaultTex;
            myTexture.MarkAsChanged();
        }
        foreach (var w in widgets)
            if (EngineObject.IsAlive(w)) w.enabled = true;

        var sound = SoundManager.instance;
        if (comboSound.Length > 0 && EngineObject.IsAlive(sound))
            sound!.PlaySoundFromResources(comboSound, ownSource, true, 1f, false, false, 1f);

        if (tweenPos is not null)
        {
            float x = RandomUtil.Rnd(localPos.X < 0f ? LeftTargets : RightTargets);
            tweenPos.from = localPos;
            tweenPos.to = new Vector3(x, localPos.Y + 200f, 0f);
            tweenPos.ResetToBeginning();
            tweenPos.PlayForward();
        }
        if (tweenScale is not null)
        {
            tweenScale.ResetToBeginning();
            tweenScale.PlayForward();
        }
        if (tweenRot is not null)
        {
            tweenRot.ResetToBeginning();
            tweenRot.PlayForward();
        }
        if (gameObject.activeInHierarchy) cleanup = StartRoutine(Cleanup(duration));
        return localPos;
    }

    /// <summary>After <paramref name="wait"/> game seconds shrinks the picture away, hides it and
    /// unloads it (unless it is the default picture).</summary>
    public IEnumerator Cleanup(float wait = 2.5f)
    {
        for (float left = wait; left > 0f; left -= Time.deltaTime) yield return null;
        tweenScale?.PlayReverse();
        float back = 0f;
        if (tweenRot is not null)
        {
            tweenRot.PlayReverse();
            back = tweenRot.duration;
        }
        for (float left = back; left > 0f; left -= Time.deltaTime) yield return null;
        foreach (var w in widgets)
            if (EngineObject.IsAlive(w)) w.enabled = false;
        showing = false;
        cleanup = null;
        if (myTexture is null) yield break;
        myTexture.transform.localScale = origSize;
        myTexture.color = origColor;
        var picture = myTexture.mainTexture;
        myTexture.Clear();
        if (picture is not null && !ReferenceEquals(picture, defaultTex) && !OnShowElsewhere(picture)) Resources.UnloadAsset(picture);
    }

    private bool OnShowElsewhere(Texture2D picture)
    {
        foreach (var other in all)
            if (!ReferenceEquals(other, this) && other.showing && other.myTexture is { } t && ReferenceEquals(t.mainTexture, picture)) return true;
        return false;
    }

    private void CancelCleanup()
    {
        if (cleanup is not null) StopRoutine(cleanup);
        cleanup = null;
    }
}
