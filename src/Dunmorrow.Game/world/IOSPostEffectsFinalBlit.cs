using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// On the camera that draws to the screen: before that camera renders it checks that the post-effect
/// camera's chain is whole (the effect, its camera buffer, its material) and lets the renderer draw
/// the buffer to the screen through the final pass; a missing part is logged in every frame it is
/// missing and the picture then goes to the screen without the chain.
/// </summary>
public class IOSPostEffectsFinalBlit : Behaviour
{
    public IOSPostEffects? iOSPostEffects;

    private Camera? cam;
    private readonly Action<Camera> beforeCull;

    public IOSPostEffectsFinalBlit() => beforeCull = OnPreRender;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Start()
    {
        var main = Camera.main;
        iOSPostEffects = main is not null ? main.GetComponent<IOSPostEffects>() : GameObject.Find("Main Camera")?.GetComponent<IOSPostEffects>();
    }

    protected override void OnEnable()
    {
        if (cam is not null) cam.beforeCull += beforeCull;
    }

    protected override void OnDisable()
    {
        if (cam is not null) cam.beforeCull -= beforeCull;
    }

    private void OnPreRender(Camera _)
    {
        var chain = RenderQuality.Chain;
        if (!EngineObject.IsAlive(iOSPostEffects))
        {
            Log.Error("[IOSPostEffectsFinalBlit] iOSPostEffects is null in OnPreRender!");
            if (chain is not null) chain.present = false;
            return;
        }
        if (iOSPostEffects!.cameraRenderTexture is null)
        {
            Log.Error("[IOSPostEffectsFinalBlit] cameraRenderTexture is null in OnPreRender!");
            if (chain is not null) chain.present = false;
            return;
        }
        if (iOSPostEffects.cameraBlitMat is null)
        {
            Log.Error("[IOSPostEffectsFinalBlit] cameraBlitMat is null in OnPreRender!");
            if (chain is not null) chain.present = false;
            return;
        }
        if (chain is not null) chain.present = iOSPostEffects.UseIOSPostEffects;
    }
}
