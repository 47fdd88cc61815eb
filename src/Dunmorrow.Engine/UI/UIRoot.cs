using System.Numerics;

namespace Dunmorrow.Engine;

public enum UIScaling
{
    /// <summary>The screen is always <see cref="UIRoot.manualHeight"/> interface pixels high.</summary>
    FixedHeight,

    /// <summary>Like fixed height, but on screens narrower than the manual aspect the manual width fits.</summary>
    Fit,

    /// <summary>One interface pixel is one screen pixel.</summary>
    PixelPerfect,
}

/// <summary>
/// The top of an interface: widgets live on objects below it, positioned in interface pixels with
/// the origin at the screen centre and y up. The root scales that virtual resolution to the screen
/// (by default the screen shows 720 interface pixels in height whatever its size). Text is measured
/// by the root's measurer, or the host's default one.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public UIScaling scalingStyle = UIScaling.FixedHeight;
    public int manualHeight = 720;
    public int manualWidth = 1280;

    /// <summary>Zoom of the interface, as the size of an orthographic camera looking at it: 1 shows
    /// the virtual resolution, 1.25 shows a quarter more of it (everything smaller).</summary>
    public float orthographicSize = 1f;

    /// <summary>Measures label text; the backend sets the real font's measurer.</summary>
    public ITextMeasurer? textMeasurer;

    /// <summary>Every enabled root of the current host, in the order they were enabled.</summary>
    public static IReadOnlyList<UIRoot> list => UIModule.Current?.Roots ?? Array.Empty<UIRoot>();

    /// <summary>
    /// Fills the draw list with the whole interface of the current host for a screen of this size:
    /// triangles and text in screen pixels (origin top left), panels in depth order, each with
    /// its clip rectangle. The backend calls this once per frame when it draws.
    /// </summary>
    public static void Build(UiDrawList list, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        UIModule.Current?.Build(list, screenWidth, screenHeight);
    }

    /// <summary>Interface pixels the screen is high, for the current screen.</summary>
    public int activeHeight => (int)MathF.Round(Math.Max(1, Screen.height) / GetScale(Screen.width, Screen.height));

    /// <summary>Interface pixels per screen pixel.</summary>
    public float pixelSizeAdjustment => 1f / GetScale(Screen.width, Screen.height);

    public int ActiveHeightFor(int screenWidth, int screenHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        int h = Math.Max(1, manualHeight);
        switch (scalingStyle)
        {
            case UIScaling.PixelPerfect:
                return screenHeight;
            case UIScaling.Fit:
            {
                float screenAspect = screenWidth / (float)screenHeight;
                float aspect = Math.Max(1, manualWidth) / (float)h;
                return screenAspect < aspect ? (int)MathF.Round(Math.Max(1, manualWidth) / screenAspect) : h;
            }
            default:
                return h;
        }
    }

    /// <summary>Screen pixels per interface pixel.</summary>
    public float GetScale(int screenWidth, int screenHeight)
    {
        float zoom = float.IsFinite(orthographicSize) && orthographicSize > 0.01f ? orthographicSize : 1f;
        return Math.Max(1, screenHeight) / (float)ActiveHeightFor(screenWidth, screenHeight) / zoom;
    }

    /// <summary>A screen point (pixels, origin lower left) in the root's space.</summary>
    public Vector2 ScreenToRoot(Vector2 screenPoint)
    {
        int w = Screen.width, h = Screen.height;
        float s = GetScale(w, h);
        return new Vector2((screenPoint.X - (w / 2f)) / s, (screenPoint.Y - (h / 2f)) / s);
    }

    /// <summary>A point of the root's space on screen (pixels, origin lower left).</summary>
    public Vector2 RootToScreen(Vector2 rootPoint)
    {
        int w = Screen.width, h = Screen.height;
        float s = GetScale(w, h);
        return new Vector2((rootPoint.X * s) + (w / 2f), (rootPoint.Y * s) + (h / 2f));
    }

    private Camera? layerCamera;

    /// <summary>
    /// The camera that draws this root's layer: orthographic, on the root's own object, seeing the
    /// root's space as the interface is drawn (its world points are where widgets stand, its screen
    /// points are where they appear). Overhead widgets turn a game camera's viewport point into a
    /// position with it. It is made on first use, kept in step with the screen by every layout
    /// pass, and draws nothing itself (the interface pass draws the widgets), so it is not among
    /// <see cref="Camera.allCameras"/>. A root scaled by its transform must be scaled evenly.
    /// </summary>
    public Camera uiCamera
    {
        get
        {
            if (!IsAlive(layerCamera)) layerCamera = FindOwnCamera();
            if (!IsAlive(layerCamera))
            {
                layerCamera = gameObject.AddComponent<Camera>();
                layerCamera.MarkAsInterfaceCamera();
                layerCamera.clearFlags = CameraClearFlags.Nothing;
                layerCamera.orthographic = true;
                layerCamera.depth = 100f;
            }
            SyncLayerCamera(Screen.width, Screen.height);
            return layerCamera!;
        }
    }

    /// <summary>The interface camera already on this object (a copied root brings its own).</summary>
    private Camera? FindOwnCamera()
    {
        foreach (var c in gameObject.Components)
            if (c is Camera { isInterfaceCamera: true } cam && !cam.IsDestroyed) return cam;
        return null;
    }

    internal void SyncLayerCamera(int screenWidth, int screenHeight)
    {
        var cam = layerCamera;
        if (!IsAlive(cam)) return;
        cam!.cullingMask = 1 << gameObject.layer;
        // Half the height the screen shows, in world units.
        float worldPerRoot = MathF.Abs(transform.lossyScale.Y);
        cam.orthographicSize = Math.Max(1, screenHeight) / GetScale(screenWidth, screenHeight) * 0.5f * (worldPerRoot > 0f ? worldPerRoot : 1f);
        cam.nearClipPlane = -10_000f;
        cam.farClipPlane = 10_000f;
    }

    /// <summary>The root above an object, or null.</summary>
    public static UIRoot? FindRoot(Transform t) => t.GetComponentInParent<UIRoot>(true);

    protected internal override void OnEnable() => UIModule.Current?.AddRoot(this);

    protected internal override void OnDisable() => UIModule.Current?.RemoveRoot(this);

    protected internal override void OnDestroy() => UIModule.Current?.RemoveRoot(this);
}
