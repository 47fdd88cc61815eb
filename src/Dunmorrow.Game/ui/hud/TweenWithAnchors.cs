using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// A panel slide whose children are held by screen anchors while they rest: the anchors are switched
/// off while the panel slides (so the slide moves them) and on again once the slide in has ended (so
/// each child takes its anchored place on whatever screen it is).
/// </summary>
public class TweenWithAnchors : Behaviour
{
    public UIAnchor[] childAnchors = [];
    private WidgetTween[] tweens = [];
    private TweenPosition? positionTween;
    public bool startAnchorsDisabled = true;

    protected override void Awake()
    {
        tweens = GetComponentsInChildren<WidgetTween>(true);
        positionTween = GetComponent<TweenPosition>();
        if (!startAnchorsDisabled) return;
        EnableAnchors(false);
        if (positionTween is not null) transform.localPosition = positionTween.from;
    }

    public void EnableAnchors(bool anchorsEnabled)
    {
        foreach (var a in childAnchors)
            if (EngineObject.IsAlive(a)) a.enabled = anchorsEnabled;
    }

    /// <summary>Slides in; <see cref="TweenInFinished"/> is bound as the slide's finished callback.</summary>
    public void DoTweenIn()
    {
        EnableAnchors(false);
        foreach (var t in tweens) t.PlayForward();
    }

    public void TweenInFinished() => EnableAnchors(true);

    public void DoTweenOut()
    {
        EnableAnchors(false);
        foreach (var t in tweens) t.PlayReverse();
    }
}
