namespace Dunmorrow.Engine;

/// <summary>
/// Colours a target widget by the state of its object under the pointer: normal, hover, pressed
/// or disabled. Changes blend over <see cref="duration"/> seconds of real time, or apply at once.
/// The normal colour is the target's colour when the component first runs. Switching the
/// component off puts the normal colour back; switching it on applies the current state at once.
/// </summary>
public class UIButtonColor : Behaviour
{
    public enum State
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    /// <summary>The object whose widget is coloured; this object when not set.</summary>
    public GameObject? tweenTarget;
    public Color hover = new(225f / 255f, 200f / 255f, 150f / 255f, 1f);
    public Color pressed = new(183f / 255f, 163f / 255f, 123f / 255f, 1f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Seconds a colour change takes; 0 applies at once.</summary>
    public float duration = 0.2f;

    [SerializeField] private Color defaultColorValue = Color.white;
    [SerializeField] private bool defaultCaptured;
    private State stateValue = State.Normal;
    private TweenHandle transition;
    private bool isPressed;
    private bool isHovered;

    public State state
    {
        get => stateValue;
        set => SetState(value, false);
    }

    /// <summary>The normal colour of the target.</summary>
    public Color defaultColor
    {
        get
        {
            CaptureDefault();
            return defaultColorValue;
        }
        set
        {
            defaultCaptured = true;
            defaultColorValue = value;
            if (stateValue == State.Normal) UpdateColor(true);
        }
    }

    /// <summary>False ignores input and shows the disabled colour (buttons add their hit area to this).</summary>
    public virtual bool isEnabled
    {
        get => enabled;
        set => enabled = value;
    }

    protected UIWidget? TargetWidget => (EngineObject.IsAlive(tweenTarget) ? tweenTarget! : gameObject).GetComponent<UIWidget>();

    /// <summary>Takes the target's current colour as the normal colour again.</summary>
    public void ResetDefaultColor()
    {
        defaultCaptured = false;
        CaptureDefault();
    }

    private void CaptureDefault()
    {
        if (defaultCaptured) return;
        var w = TargetWidget;
        if (w is null) return;
        defaultColorValue = w.color;
        defaultCaptured = true;
    }

    /// <summary>Changes the state; immediate applies the colour without blending.</summary>
    public virtual void SetState(State newState, bool immediate)
    {
        stateValue = newState;
        UpdateColor(immediate);
    }

    /// <summary>Applies the colour of the current state.</summary>
    public void UpdateColor(bool immediate)
    {
        CaptureDefault();
        var w = TargetWidget;
        if (w is null) return;
        var to = stateValue switch
        {
            State.Hover => hover,
            State.Pressed => pressed,
            State.Disabled => disabledColor,
            _ => defaultColorValue,
        };
        transition.Kill();
        if (immediate || duration <= 0f || !isActiveAndEnabled) w.color = to;
        else transition = Tweens.Color(w, to, duration);
        OnStateApplied(stateValue, immediate);
    }

    /// <summary>Called after a state's colour is applied (buttons swap sprites here).</summary>
    protected virtual void OnStateApplied(State applied, bool immediate) { }

    protected internal override void Awake() => CaptureDefault();

    protected internal override void OnEnable()
    {
        isPressed = false;
        isHovered = ReferenceEquals(UICamera.hoveredObject, gameObject);
        SetState(!isEnabled ? State.Disabled : isHovered ? State.Hover : State.Normal, true);
    }

    protected internal override void OnDisable()
    {
        transition.Kill();
        isPressed = false;
        if (!defaultCaptured) return;
        var w = TargetWidget;
        if (w is not null) w.color = defaultColorValue;
        stateValue = State.Normal;
    }

    protected virtual void OnHover(bool over)
    {
        isHovered = over;
        if (!isEnabled || isPressed) return;
        SetState(over ? State.Hover : State.Normal, false);
    }

    protected virtual void OnPress(bool down)
    {
        if (!isEnabled) return;
        isPressed = down;
        if (down) SetState(State.Pressed, false);
        else SetState(isHovered || ReferenceEquals(UICamera.hoveredObject, gameObject) ? State.Hover : State.Normal, false);
    }

    protected virtual void OnDragStart()
    {
        if (!isEnabled) return;
        isPressed = false;
        SetState(State.Normal, false);
    }

    protected virtual void OnSelect(bool selected)
    {
        if (!isEnabled || isPressed) return;
        SetState(selected ? State.Hover : State.Normal, false);
    }
}
