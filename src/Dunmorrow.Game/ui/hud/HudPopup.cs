using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// A floating text (with an optional picture for hit texts) over the play field. The HUD keeps
/// popups in pools by <see cref="PopupType"/> and hands each one message at a time; a new message on
/// a popup that still shows cuts the old one short and gets its full time. Clean-up puts back the
/// label's size and colour, so every message starts from the scene look.
/// </summary>
public class HudPopup : Behaviour
{
    public enum PopupType
    {
        Coin = 0,
        Text = 1,
        CoinWorld = 2,
        Special = 3,
        XP = 4,
        BigCoin = 5,
    }

    public const string CriticalText = "Critical!";
    public const string BullseyeText = "Bullseye!";
    public const string CriticalTexture = "Combos/Critical";
    public const string BullseyeTexture = "Combos/Bullseye";

    /// <summary>Colour of gain texts ("+10" health and the like).</summary>
    public static readonly Color GainColor = new(0.99f, 0.98f, 0.168f, 1f);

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
    public UILabel? label;
    public PopupType myType;
    public Vector3 origSize = Vector3.One;
    public Color origColor = Color.white;
    public UITexture? specialText;
    public bool wasComboPopup;

    /// <summary>How many messages the popup has been handed: a caller that keeps the popup tells by it
    /// whether the popup still shows the caller's message.</summary>
    public int messages;

    /// <summary>The popup's own scale in the scene; every message starts from it.</summary>
    private Vector3 popupScale = Vector3.One;

    /// <summary>The scale tween's target in the scene (hit texts bounce to it).</summary>
    private Vector3 sceneScaleTarget = Vector3.One;

    private Routine? cleanup;

    protected override void Start()
    {
        mTrans = transform;
        popupScale = transform.localScale;
        var controller = GameController.instance;
        if (EngineObject.IsAlive(controller)) mGameCam = controller!.mainGameCamera;
        if (!EngineObject.IsAlive(mGameCam)) mGameCam = Camera.main;
        if (!EngineObject.IsAlive(mUICam)) mUICam = UICamera.FindCameraForLayer(gameObject.layer);
        widgets = GetComponentsInChildren<UIWidget>();
        tweenPos = GetComponent<TweenPosition>();
        tweenScale = GetComponent<TweenScale>();
        tweenRot = GetComponent<TweenRotation>();
        if (tweenScale is not null) sceneScaleTarget = tweenScale.to;
        alphaTweens = GetComponentsInChildren<TweenAlpha>();
        if (label is not null)
        {
            origSize = label.transform.localScale;
            origColor = label.color;
        }
    }

    /// <summary>Shows <paramref name="msg"/> over a world point for <paramref name="duration"/> game
    /// seconds; returns the popup's local position.</summary>
    public Vector3 Show(Vector3 worldCoordinates, string msg, float duration = 2.5f, bool tapMe = false)
    {
        if (showing) CancelCleanup();
        messages++;
        wasComboPopup = false;
        showing = true;
        var t = mTrans ?? transform;
        // Whatever the last message left (a shrunk gain, a hit text's bounce), this one starts visible.
        t.localScale = popupScale;
        mPos = PopupPlacement.Place(t, mGameCam, mUICam, worldCoordinates, zeroWorldZ: false);
        newPos = t.position;
        bool gain = msg.StartsWith('+');

        foreach (var a in alphaTweens)
        {
            a.duration = 1.3f;
            a.delay = 0f;
            if (gain)
            {
                a.delay = 0.9f;
                a.duration = 0.3f;
            }
            if (tapMe)
            {
                a.delay = 2f;
                a.duration = 2f;
            }
            a.ResetToBeginning();
            a.PlayForward();
        }

        if (label is not null) label.text = "";
        if (widgets.Length == 0) Engine.Log.Warning("HudPopup '" + name + "' has no child widgets");
        SetWidgets(true);
        if (specialText is not null) specialText.enabled = false;

        if (msg == CriticalText)
        {
            ShowPicture(CriticalTexture, 0.6f);
            PlayComboTweens(PopupPlacement.ClampX(t, 150f));
        }
        else if (msg == BullseyeText)
        {
            PlayComboTweens(PopupPlacement.ClampX(t, 150f));
            ShowPicture(BullseyeTexture, null);
        }
        else if (gain)
        {
            if (label is not null)
            {
                label.color = GainColor;
                label.text = msg;
                label.transform.localScale = origSize * 2f;
            }
            GrowIntoView();
        }
        else if (label is not null) label.text = msg;

        if (gameObject.activeInHierarchy) cleanup = StartRoutine(Cleanup(duration));
        return t.localPosition;
    }

    /// <summary>Shows <paramref name="msg"/> where the popup stands, plays its scene animation and
    /// returns how long the message stays (the coin award credits after that long).</summary>
    public float PlayTweensFixedX(string msg)
    {
        if (showing) CancelCleanup();
        messages++;
        showing = true;
        (mTrans ?? transform).localScale = popupScale;
        if (label is not null) label.text = msg;
        SetWidgets(true);

        float hold = 0f;
        if (tweenPos is not null)
        {
            float x = transform.localPosition.X;
            tweenPos.from = new Vector3(x, tweenPos.from.Y, tweenPos.from.Z);
            tweenPos.to = new Vector3(x, tweenPos.to.Y, 10f);
            tweenPos.ResetToBeginning();
            tweenPos.PlayForward();
            hold = tweenPos.duration + tweenPos.delay;
        }
        foreach (var a in alphaTweens)
        {
            a.ResetToBeginning();
            a.PlayForward();
            if (hold == 0f) hold = a.duration;
        }
        if (tweenScale is not null)
        {
            tweenScale.from = new Vector3(0.9f);
            tweenScale.to = sceneScaleTarget;
            tweenScale.ease = Ease.InBounce;
            tweenScale.ResetToBeginning();
            tweenScale.PlayForward();
        }
        if (gameObject.activeInHierarchy) cleanup = StartRoutine(Cleanup(hold));
        return hold;
    }

    /// <summary>The rising and tilting animation of hit texts, from a local position.</summary>
    public void PlayComboTweens(Vector3 localPos)
    {
        wasComboPopup = true;
        if (tweenPos is not null)
        {
            tweenPos.from = localPos;
            var to = localPos + new Vector3(0f, 100f, 0f);
            tweenPos.to = new Vector3(to.X, to.Y, 10f);
            tweenPos.ResetToBeginning();
            tweenPos.PlayForward();
        }
        if (tweenScale is not null)
        {
            tweenScale.from = new Vector3(0.9f);
            tweenScale.to = sceneScaleTarget;
            tweenScale.ease = Ease.InBounce;
            tweenScale.ResetToBeginning();
            tweenScale.PlayForward();
        }
        if (tweenRot is not null)
        {
            tweenRot.to = new Vector3(0f, 0f, localPos.X < 0f ? 10f : -10f);
            tweenRot.ResetToBeginning();
            tweenRot.PlayForward();
        }
    }

    /// <summary>Hides the message after <paramref name="wait"/> game seconds (hit texts shrink and
    /// tilt back first) and puts the label's look back. Every message starts one: its bodies are
    /// kept and used again.</summary>
    public IEnumerator Cleanup(float wait = 2.5f)
    {
        var run = spareCleanups.Count > 0 ? spareCleanups.Pop() : new CleanupRun(this);
        run.Begin(wait);
        return run;
    }

    private readonly Stack<CleanupRun> spareCleanups = new();

    /// <summary>The wait's first pass back: hit texts shrink and tilt back; returns how long that takes.</summary>
    private float ShrinkBack()
    {
        float backHold = 0f;
        if (wasComboPopup)
        {
            if (tweenScale is not null)
            {
                tweenScale.from = new Vector3(0.9f);
                tweenScale.ease = Ease.InBounce;
                tweenScale.PlayReverse();
            }
            if (tweenRot is not null)
            {
                tweenRot.PlayReverse();
                backHold = tweenRot.duration;
            }
        }
        return backHold;
    }

    private void FinishCleanup()
    {
        SetWidgets(false);
        showing = false;
        cleanup = null;
        if (label is not null)
        {
            label.transform.localScale = origSize;
            label.color = origColor;
            label.text = "";
        }
        if (specialText is not null) specialText.Clear();
    }

    /// <summary>Counts the hold down a frame at a time (from the frame it starts), shrinks back, counts
    /// that down, then hides.</summary>
    private sealed class CleanupRun(HudPopup popup) : IEnumerator, IRoutineEnd
    {
        private float wait, left;
        private int phase;

        public void Begin(float seconds)
        {
            wait = seconds;
            phase = 0;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (phase == 0)
            {
                left = wait;
                phase = 1;
            }
            else if (phase is 1 or 2) left -= Time.deltaTime;
            if (phase == 1)
            {
                if (left > 0f) return true;
                left = popup.ShrinkBack();
                phase = 2;
            }
            if (phase == 2)
            {
                if (left > 0f) return true;
                phase = 3;
                popup.FinishCleanup();
            }
            return false;
        }

        public void Reset() { }

        public void RoutineEnded()
        {
            phase = 3;
            popup.spareCleanups.Push(this);
        }
    }

    private void CancelCleanup()
    {
        if (cleanup is not null) StopRoutine(cleanup);
        cleanup = null;
    }

    private void ShowPicture(string path, float? scale)
    {
        if (specialText is null) return;
        specialText.enabled = true;
        specialText.mainTexture = Resources.Load<Texture2D>(path);
        specialText.MarkAsChanged();
        if (scale is { } s) specialText.transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>A gain grows from nothing to the popup's size (its scale tween, when it has one).</summary>
    private void GrowIntoView()
    {
        if (tweenScale is null) return;
        tweenScale.from = Vector3.Zero;
        tweenScale.to = popupScale;
        tweenScale.ease = Ease.OutBack;
        tweenScale.ResetToBeginning();
        tweenScale.PlayForward();
    }

    private void SetWidgets(bool on)
    {
        foreach (var w in widgets)
            if (EngineObject.IsAlive(w)) w.enabled = on;
    }
}
