namespace Dunmorrow.Engine;

/// <summary>
/// Reserves a rectangle of the interface for a camera (a 3D model shown inside a menu): it draws
/// nothing itself, and after every layout pass it knows its rectangle on screen and, when a camera
/// is given, sets that camera's viewport to it.
/// </summary>
public sealed class UIViewport : UIWidget
{
    public Camera? targetCamera
    {
        get => targetCameraValue;
        set => Change(ref targetCameraValue, value);
    }

    [SerializeField] private Camera? targetCameraValue;

    /// <summary>The reserved rectangle in screen pixels (origin lower left), as of the last layout pass.</summary>
    public RectF screenRect { get; private set; }

    protected internal override void OnLayout(UILayoutContext ctx)
    {
        var r = GetRootRect(ctx);
        var a = ctx.RootToScreen(new System.Numerics.Vector2(r.x, r.y));
        screenRect = new RectF(a.X, a.Y, r.width * ctx.Scale, r.height * ctx.Scale);
        if (!EngineObject.IsAlive(targetCamera)) return;
        var cam = targetCamera!;
        var normalized = new RectF(screenRect.x / ctx.ScreenWidth, screenRect.y / ctx.ScreenHeight, screenRect.width / ctx.ScreenWidth, screenRect.height / ctx.ScreenHeight);
        if (cam.rect != normalized) cam.rect = normalized;
    }
}
