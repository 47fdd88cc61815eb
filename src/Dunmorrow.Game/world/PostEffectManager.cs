using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// The cameras the tiers switch between: the post-effect camera object on High, the plain camera with
/// its camera-matrix feeder on Low, and none at all behind a full-screen dialog, when the 3D pass is
/// skipped and only the interface is drawn.
/// </summary>
public class PostEffectManager : Behaviour
{
    /// <summary>The post-effect camera object, used on High (set in the scene).</summary>
    public GameObject? DofObject;

    /// <summary>The plain camera, used on Low (set in the scene).</summary>
    public Camera? DefaultCam;

    public static PostEffectManager? instance;

    /// <summary>The camera-matrix feeder of the plain camera (set in the scene).</summary>
    public ShaderCameraMatrix? shaderMatrix;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>High (true) shows the post-effect camera tagged "MainCamera"; Low the plain one.</summary>
    public void SetPostProcess(bool state)
    {
        if (EngineObject.IsAlive(DofObject))
        {
            DofObject!.SetActive(state);
            DofObject.tag = state ? Tags.MainCamera : Tags.Untagged;
        }
        if (EngineObject.IsAlive(DefaultCam))
        {
            DefaultCam!.enabled = !state;
            DefaultCam.tag = state ? Tags.Untagged : Tags.MainCamera;
        }
        if (EngineObject.IsAlive(shaderMatrix)) shaderMatrix!.enabled = !state;
        RenderQuality.Render3D = true;
    }

    /// <summary>False switches every 3D camera off, and with them the whole 3D pass.</summary>
    public void SetGlobal(bool state)
    {
        if (EngineObject.IsAlive(DofObject))
        {
            DofObject!.SetActive(state);
            DofObject.tag = state ? Tags.MainCamera : Tags.Untagged;
        }
        if (EngineObject.IsAlive(DefaultCam))
        {
            DefaultCam!.enabled = state;
            DefaultCam.tag = state ? Tags.Untagged : Tags.MainCamera;
        }
        if (EngineObject.IsAlive(shaderMatrix)) shaderMatrix!.enabled = state;
        RenderQuality.Render3D = state;
    }
}
