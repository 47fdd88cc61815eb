using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>What a <see cref="UIFocusHighlight"/> marks.</summary>
public enum UIHighlightTarget
{
    /// <summary>The control with the keyboard and gamepad focus, while the focus shows
    /// (<see cref="UICamera.focusShown"/>).</summary>
    Focus,

    /// <summary>The enabled button under the mouse, unless it is the focused one and that shows.</summary>
    Hover,
}

/// <summary>
/// Marks a control with the sprite on its own object: each layout pass puts the sprite over the
/// control, <see cref="padding"/> interface pixels out from its edge, drawn in the control's own
/// panel after everything else there. So the mark moves with the focus, slides and scrolls with the
/// control, is clipped by its list and hidden by whatever covers it (a dialog above), and shows
/// nothing while there is no such control on screen. A control drawn sliced (a text button, a pill)
/// gets <see cref="frameSprite"/> in nine pieces; any other (a round button, an icon) gets
/// <see cref="ringSprite"/> stretched over it. The object needs a <see cref="UISprite"/> and sits
/// directly under an interface root that stays active.
/// </summary>
public sealed class UIFocusHighlight : Behaviour
{
    public UIHighlightTarget follows
    {
        get => followsValue;
        set => UIModule.Set(this, ref followsValue, value);
    }

    [SerializeField] private UIHighlightTarget followsValue = UIHighlightTarget.Focus;

    /// <summary>Interface pixels the mark stands out from the control on every side.</summary>
    public float padding
    {
        get => paddingValue;
        set => UIModule.Set(this, ref paddingValue, value);
    }

    [SerializeField] private float paddingValue = 8f;

    public string frameSprite
    {
        get => frameSpriteValue;
        set => UIModule.Set(this, ref frameSpriteValue, value);
    }

    [SerializeField] private string frameSpriteValue = "";

    public string ringSprite
    {
        get => ringSpriteValue;
        set => UIModule.Set(this, ref ringSpriteValue, value);
    }

    [SerializeField] private string ringSpriteValue = "";

    /// <summary>The alpha swings between the sprite's own and that less <see cref="pulseDepth"/>, this
    /// many times a second of real time (0: steady).</summary>
    public float pulsesPerSecond;

    public float pulseDepth = 0.35f;

    private float baseAlpha = -1f;
    private UISprite? own;

    /// <summary>The control marked in the last layout pass, or null.</summary>
    public GameObject? target { get; private set; }

    // A hidden mark does not pulse, so a still interface stays still; the pass sets the pulse's
    // alpha of the moment when it shows the mark again.
    protected internal override void Update()
    {
        if (target is not null) Pulse();
    }

    private void Pulse()
    {
        if (pulsesPerSecond <= 0f) return;
        own ??= GetComponent<UISprite>();
        if (own is null) return;
        if (baseAlpha < 0f) baseAlpha = own.alpha;
        float wave = 0.5f + (0.5f * MathF.Cos(Time.unscaledTime * pulsesPerSecond * 2f * MathF.PI));
        own.alpha = baseAlpha * (1f - (pulseDepth * (1f - wave)));
    }

    /// <summary>Nothing to mark this pass.</summary>
    internal void Clear(UISprite sprite)
    {
        target = null;
        sprite.isVisible = false;
    }

    /// <summary>Shapes the sprite over a control and returns its space relative to the control's:
    /// the sprite is centred on the control's rectangle and drawn with the control's transform.</summary>
    internal Matrix4x4 Fit(UISprite sprite, UIWidget control, in Matrix4x4 controlToRoot)
    {
        if (target is null) Pulse();
        target = control.gameObject;
        var r = control.GetLocalRect();
        // Padding is in interface pixels: divide by the control's own scale.
        float sx = MathF.Max(1e-4f, new Vector2(controlToRoot.M11, controlToRoot.M12).Length());
        float sy = MathF.Max(1e-4f, new Vector2(controlToRoot.M21, controlToRoot.M22).Length());
        bool useFrame = frameSprite.Length > 0 && (ringSprite.Length == 0 || control is UISprite { type: UISpriteType.Sliced });
        string chosen = useFrame ? frameSprite : ringSprite;
        if (chosen.Length > 0) sprite.spriteName = chosen;
        sprite.type = useFrame ? UISpriteType.Sliced : UISpriteType.Simple;
        sprite.pivot = UIPivot.Center;
        sprite.SetDimensions((int)MathF.Round(r.width + (2f * padding / sx)), (int)MathF.Round(r.height + (2f * padding / sy)));
        return Matrix4x4.CreateTranslation(r.x + (r.width / 2f), r.y + (r.height / 2f), 0f);
    }
}
