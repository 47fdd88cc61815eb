using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>A looping size pulse: the object's tweens (a scale tween grows it to 1.4 times its size)
/// loop from <see cref="DoThrob"/> until <see cref="DoneThrob"/>, which ends the pulse, puts the size
/// back and hides the widget when it only shows while throbbing.</summary>
public class ThrobSprite : Behaviour
{
    public bool disableWhenNotThrobbing;
    private WidgetTween[] tweens = [];
    private UIWidget? sprite;
    private Vector3 startSize = Vector3.One;

    protected override void Awake()
    {
        startSize = transform.localScale;
        tweens = GetComponents<WidgetTween>();
        sprite = GetComponent<UIWidget>();
        if (disableWhenNotThrobbing && sprite is not null) sprite.enabled = false;
        foreach (var t in tweens)
        {
            t.eventReceiver = gameObject;
            t.callWhenFinished = nameof(DoneThrob);
            t.enabled = false;
            if (t is TweenScale scale)
            {
                scale.from = startSize;
                scale.to = startSize * 1.4f;
            }
        }
    }

    /// <summary>Starts the pulse, one cycle every <paramref name="speed"/> seconds (<paramref name="dur"/> is not used).</summary>
    public void DoThrob(float dur, float speed)
    {
        if (sprite is not null) sprite.enabled = true;
        foreach (var t in tweens)
        {
            t.style = WidgetTween.Style.Loop;
            t.duration = speed;
            t.PlayForward();
        }
    }

    public void DoneThrob()
    {
        foreach (var t in tweens) t.enabled = false;
        if (sprite is not null && sprite.enabled && disableWhenNotThrobbing) sprite.enabled = false;
        transform.localScale = startSize;
    }
}
