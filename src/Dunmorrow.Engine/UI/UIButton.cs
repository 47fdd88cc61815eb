namespace Dunmorrow.Engine;

/// <summary>
/// A clickable control: its object's hit area takes touches, and a click runs every handler of
/// <see cref="onClick"/> (a list that can be cleared, added to or replaced). While the button is
/// not enabled its hit area is off, so touches pass through, clicks are ignored and the disabled
/// colour shows. Sprite names for each state, when given, are set on the target's sprite.
/// </summary>
public class UIButton : UIButtonColor
{
    public readonly CallbackList onClick = new();
    public string normalSprite = "";
    public string hoverSprite = "";
    public string pressedSprite = "";
    public string disabledSprite = "";

    /// <summary>The button whose click handlers are running.</summary>
    public static UIButton? current { get; private set; }

    /// <summary>The hit area on the button's object, when it has one.</summary>
    public UIHitArea? hitArea => GetComponent<UIHitArea>();

    /// <summary>Enabled and with its hit area on; setting it switches the hit area and shows
    /// the normal or disabled state at once.</summary>
    public override bool isEnabled
    {
        get
        {
            if (!enabled) return false;
            var area = hitArea;
            return area is null || area.enabled;
        }
        set
        {
            var area = hitArea;
            if (area is not null) area.enabled = value;
            else if (enabled != value)
            {
                enabled = value;
                return;
            }
            SetState(value ? State.Normal : State.Disabled, true);
        }
    }

    /// <summary>Runs the click handlers as if the button had been clicked (when enabled).</summary>
    public void Click() => OnClick();

    protected virtual void OnClick()
    {
        if (!isEnabled || !isActiveAndEnabled) return;
        var previous = current;
        current = this;
        try
        {
            onClick.Invoke(GetType().Name + " on " + name);
        }
        finally
        {
            current = previous;
        }
    }

    protected override void OnStateApplied(State applied, bool immediate)
    {
        var sprite = (EngineObject.IsAlive(tweenTarget) ? tweenTarget! : gameObject).GetComponent<UISprite>();
        if (sprite is null) return;
        string chosen = applied switch
        {
            State.Hover => hoverSprite,
            State.Pressed => pressedSprite,
            State.Disabled => disabledSprite,
            _ => normalSprite,
        };
        if (chosen.Length == 0) chosen = normalSprite;
        if (chosen.Length > 0) sprite.spriteName = chosen;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is UIButton b) onClick.CopyFrom(b.onClick, map);
    }
}
