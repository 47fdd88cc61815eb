using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// A progress bar the player sets: pressing on the bar jumps the value to the finger and dragging
/// moves it. The bar's object needs a hit area; a thumb with its own hit area forwards its
/// presses and drags to the slider.
/// </summary>
public sealed class UISlider : UIProgressBar
{
    protected internal override void Start()
    {
        base.Start();
        if (EngineObject.IsAlive(thumb) && thumb!.gameObject != gameObject && thumb.GetComponent<UIHitArea>() is not null)
        {
            var forward = thumb.GetComponent<UIEventForwarder>() ?? thumb.gameObject.AddComponent<UIEventForwarder>();
            forward.target = gameObject;
        }
    }

    private void OnPress(bool down)
    {
        if (down && isActiveAndEnabled) value = ValueAtScreenPoint(UICamera.currentTouch.pos);
    }

    private void OnDrag(Vector2 delta)
    {
        if (isActiveAndEnabled) value = ValueAtScreenPoint(UICamera.currentTouch.pos);
    }
}
