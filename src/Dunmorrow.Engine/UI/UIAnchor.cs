using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Keeps its object at a side or corner of the screen (or of a container widget or clipping
/// panel), plus an offset that is partly a share of the container's size and partly interface
/// pixels. Switch it off to move the object freely (a sliding panel), on again to snap back.
/// </summary>
public sealed class UIAnchor : Behaviour, IUILayoutHook
{
    public enum Side
    {
        BottomLeft,
        Left,
        TopLeft,
        Top,
        TopRight,
        Right,
        BottomRight,
        Bottom,
        Center,
    }

    public Side side
    {
        get => sideValue;
        set => UIModule.Set(this, ref sideValue, value);
    }

    [SerializeField] private Side sideValue = Side.Center;

    /// <summary>A widget or panel to anchor to; the screen when not set.</summary>
    public GameObject? container
    {
        get => containerValue;
        set => UIModule.Set(this, ref containerValue, value);
    }

    [SerializeField] private GameObject? containerValue;

    /// <summary>Offset as a share of the container's width and height.</summary>
    public Vector2 relativeOffset
    {
        get => relativeOffsetValue;
        set => UIModule.Set(this, ref relativeOffsetValue, value);
    }

    [SerializeField] private Vector2 relativeOffsetValue;

    /// <summary>Offset in interface pixels.</summary>
    public Vector2 pixelOffset
    {
        get => pixelOffsetValue;
        set => UIModule.Set(this, ref pixelOffsetValue, value);
    }

    [SerializeField] private Vector2 pixelOffsetValue;

    /// <summary>Place the object once and then switch off.</summary>
    public bool runOnlyOnce
    {
        get => runOnlyOnceValue;
        set => UIModule.Set(this, ref runOnlyOnceValue, value);
    }

    [SerializeField] private bool runOnlyOnceValue;

    bool IUILayoutHook.OnUILayout(UILayoutContext context)
    {
        var rect = EngineObject.IsAlive(container) ? context.GetTargetRect(container!.transform) : context.ScreenRect;
        var share = side switch
        {
            Side.BottomLeft => new Vector2(0f, 0f),
            Side.Left => new Vector2(0f, 0.5f),
            Side.TopLeft => new Vector2(0f, 1f),
            Side.Top => new Vector2(0.5f, 1f),
            Side.TopRight => new Vector2(1f, 1f),
            Side.Right => new Vector2(1f, 0.5f),
            Side.BottomRight => new Vector2(1f, 0f),
            Side.Bottom => new Vector2(0.5f, 0f),
            _ => new Vector2(0.5f, 0.5f),
        };
        var point = new Vector2(
            rect.x + (rect.width * (share.X + relativeOffset.X)) + pixelOffset.X,
            rect.y + (rect.height * (share.Y + relativeOffset.Y)) + pixelOffset.Y);
        var local = Vector2.Transform(point, context.RootToParent(transform));
        var pos = transform.localPosition;
        var next = new Vector3(local.X, local.Y, pos.Z);
        if (next != pos) transform.localPosition = next;
        if (runOnlyOnce) enabled = false;
        return true;
    }
}
