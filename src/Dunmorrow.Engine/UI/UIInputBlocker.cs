namespace Dunmorrow.Engine;

/// <summary>
/// Turns its object into a full-screen catch-all for touches: the widget on the object (one is
/// added if missing) is stretched over the whole screen and given a hit area, so while the object
/// is active nothing below it (interface or game) receives a touch. Put it above what it covers
/// with the widget's depth or its panel's.
/// </summary>
public sealed class UIInputBlocker : Behaviour
{
    protected internal override void Awake()
    {
        var widget = GetComponent<UIWidget>() ?? gameObject.AddComponent<UIWidget>();
        widget.SetAnchorToScreen(0f, 0, 0f, 0, 1f, 0, 1f, 0);
        var area = GetComponent<UIHitArea>() ?? gameObject.AddComponent<UIHitArea>();
        area.fitWidget = true;
    }
}
