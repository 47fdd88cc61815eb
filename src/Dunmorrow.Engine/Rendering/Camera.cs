using System.Numerics;

namespace Dunmorrow.Engine;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A perspective or orthographic view. Screen points are pixels with the origin at the lower left and
/// z the distance in front of the camera; viewport points are 0..1. Cameras draw in depth order.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> all = new();

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public int cullingMask = -1;
    public float depth;
    /// <summary>Normalized viewport rectangle (0..1, origin lower left).</summary>
    public RectF rect = new(0, 0, 1, 1);

    /// <summary>Draw into this instead of the screen; its size then sets the camera's pixel size and aspect.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The renderer's memory of what this camera last drew into its target.</summary>
    internal TargetPicture? keptPicture;

    /// <summary>Raised for each camera just before the renderer gathers what it sees (set per-camera
    /// shader globals here, e.g. camera matrices for the bend).</summary>
    public static event Action<Camera>? onPreCull;

    /// <summary>Raised for each camera after it has drawn the world.</summary>
    public static event Action<Camera>? onPostRender;

    /// <summary>Raised for this camera only, just before it gathers what it sees.</summary>
    public event Action<Camera>? beforeCull;

    /// <summary>The renderer calls this before gathering a camera's renderers.</summary>
    public void NotifyPreCull()
    {
        try
        {
            beforeCull?.Invoke(this);
            onPreCull?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Camera on {name}: before cull");
        }
    }

    /// <summary>The renderer calls this after a camera has drawn.</summary>
    public void NotifyPostRender()
    {
        try { onPostRender?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"Camera on {name}: after render"); }
    }


    private EngineHost? host;
    // Serialized so that a copy of an interface root keeps its camera out of the world too.
    [SerializeField] private bool interfaceCamera;

    /// <summary>An interface root's camera (<see cref="UIRoot.uiCamera"/>): it maps the interface's
    /// space but draws no world, so the renderer and <see cref="allCameras"/> leave it out.</summary>
    public bool isInterfaceCamera => interfaceCamera;

    internal void MarkAsInterfaceCamera()
    {
        interfaceCamera = true;
        all.Remove(this);
    }

    /// <summary>Every enabled world camera of the current host, in depth order.</summary>
    public static IReadOnlyList<Camera> allCameras
    {
        get
        {
            DropOtherHosts();
            return all;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            DropOtherHosts();
            foreach (var c in all)
                if (c.CompareTag(Tags.MainCamera)) return c;
            return null;
        }
    }

    /// <summary>Cameras of a host that has ended (tests run hosts one after another) are forgotten.</summary>
    private static void DropOtherHosts()
    {
        var current = EngineHost.Current;
        for (int i = all.Count - 1; i >= 0; i--)
            if (!ReferenceEquals(all[i].host, current) || all[i].IsDestroyed) all.RemoveAt(i);
    }


    private int TargetWidth => targetTexture is { IsUnloaded: false } t ? t.width : Screen.width;

    private int TargetHeight => targetTexture is { IsUnloaded: false } t ? t.height : Screen.height;

    public int pixelWidth => Math.Max(1, (int)MathF.Round(rect.width * TargetWidth));

    public int pixelHeight => Math.Max(1, (int)MathF.Round(rect.height * TargetHeight));

    public float aspect => (float)pixelWidth / pixelHeight;

    public RectF pixelRect => new(rect.x * TargetWidth, rect.y * TargetHeight, pixelWidth, pixelHeight);

    protected internal override void OnEnable()
    {
        host = EngineHost.Current;
        if (interfaceCamera) return;
        DropOtherHosts();
        all.Remove(this);
        int i = 0;
        while (i < all.Count && all[i].depth <= depth) i++;
        all.Insert(i, this);
    }

    protected internal override void OnDisable() => all.Remove(this);

    protected internal override void OnDestroy() => all.Remove(this);

    /// <summary>World to camera space. Camera space is left-handed too: +Z is in front of the camera.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var inv);
            return inv;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera space (+Z forward) to clip space, depth in -1..1 (row-vector convention).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (orthographic)
            {
                float h = orthographicSize, w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            float x = y / aspect;
            return new Matrix4x4(
                x, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, cam.Z);
        return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float z = viewport.Z;
        Vector3 camPoint;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            camPoint = new Vector3((viewport.X * 2f - 1f) * w, (viewport.Y * 2f - 1f) * h, z);
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
            camPoint = new Vector3((viewport.X * 2f - 1f) * tan * aspect * z, (viewport.Y * 2f - 1f) * tan * z, z);
        }
        return Vector3.Transform(camPoint, cameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.X - r.x) / r.width, (screen.Y - r.y) / r.height, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        if (orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
            return new Ray(origin, transform.forward);
        }
        var near = ViewportToWorldPoint(new Vector3(v.X, v.Y, nearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, 1f + nearClipPlane));
        return new Ray(near, Vector3.Normalize(far - near));
    }
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
