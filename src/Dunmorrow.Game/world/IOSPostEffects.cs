using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// The High tier's camera effect: a render-texture bloom and depth-of-field chain. The world is drawn
/// into <see cref="cameraRenderTexture"/>; the renderer blurs it into two smaller buffers, combines
/// their bright parts into a third and draws the picture to the screen with the bloom and a depth of
/// field around <see cref="focusTransform"/>. While the component is enabled (the post-effect camera
/// is the one in use) the chain and the scene's post-effect look are on; when the camera goes, both go.
/// <para>
/// With the defaults the camera buffer is a fixed 1024 × 512 and the blur buffers 256 × 256 and
/// 128 × 128 (square), the combined one 256 × 128. A camera buffer of the screen's size
/// (<see cref="useCustomCamerabufferSize"/> false) is the screen times the quality scale, is made
/// again when either changes (a window can be resized), and is first copied into a capture buffer of
/// the capture size that the blurs start from.
/// </para>
/// </summary>
public class IOSPostEffects : Behaviour
{
    public RenderTexture? cameraRenderTexture;
    public RenderTexture? customGrabRenderTextureA;
    public RenderTexture? customGrabRenderTextureB;
    public RenderTexture? customGrabRenderTextureC;
    public RenderTexture? customGrabRenderTextureD;

    /// <summary>The post-effect material: it carries the blur buffers (set in the scene).</summary>
    public Material? cameraBlitMat;

    /// <summary>The point in focus (optional).</summary>
    public Transform? focusTransform;

    public float DOFApature = 1f;
    public float bloomStrength = 0.45f;
    public float bloomCutoff = 0.4f;
    public bool useCustomCamerabufferSize = true;
    public int cameraBufferWidth = 1024;
    public int cameraBufferHeight = 512;
    public int CaptureBufferWidth = 512;
    public int CaptureBufferHeight = 256;
    public bool SquareLowerDownSampleBuffers = true;
    public bool cheapPostEffects;
    public bool UseIOSPostEffects = true;

    public const string CaptureTex = "_CaptureTex";
    public const string BlurTexA = "_BlurTexA";
    public const string BlurTexB = "_BlurTexB";
    public const string BlurTexD = "_BlurTexD";

    private Camera? cam;
    private PostChain? chain;
    private int madeForWidth, madeForHeight;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (!UseIOSPostEffects)
        {
            if (cam is not null) cam.targetTexture = null;
            return;
        }
        MakeBuffers();
    }

    protected override void Start()
    {
        Shader.SetGlobalFloat("_BloomCutoff", bloomCutoff);
        Shader.SetGlobalFloat("_BloomStrength", bloomStrength);
        Shader.SetGlobalFloat("_DOFApature", DOFApature);
    }

    protected override void OnEnable()
    {
        RenderQuality.PostEffects = true;
        if (chain is not null) RenderQuality.Chain = chain;
    }

    protected override void OnDisable()
    {
        RenderQuality.PostEffects = false;
        if (chain is not null && ReferenceEquals(RenderQuality.Chain, chain)) RenderQuality.Chain = null;
    }

    protected override void OnDestroy()
    {
        if (chain is not null && ReferenceEquals(RenderQuality.Chain, chain)) RenderQuality.Chain = null;
        ReleaseBuffers();
    }

    protected override void LateUpdate()
    {
        if (!UseIOSPostEffects) return;
        if (!useCustomCamerabufferSize && (ScaledScreenWidth() != madeForWidth || ScaledScreenHeight() != madeForHeight))
        {
            ReleaseBuffers();
            MakeBuffers();
            if (isActiveAndEnabled && chain is not null) RenderQuality.Chain = chain;
        }
        if (EngineObject.IsAlive(focusTransform) && cam is not null)
            Shader.SetGlobalFloat("_DepthFar", System.Numerics.Vector3.Distance(cam.transform.position, focusTransform!.position));
    }

    /// <summary>Switches the chain between its full form and the cheap one (the bright parts captured
    /// straight from the picture: no blurs, no depth of field), remaking the buffers.</summary>
    public void SetCheap(bool cheap)
    {
        if (cheap == cheapPostEffects || !UseIOSPostEffects) return;
        cheapPostEffects = cheap;
        ReleaseBuffers();
        MakeBuffers();
        if (isActiveAndEnabled && chain is not null) RenderQuality.Chain = chain;
    }

    private static int ScaledScreenWidth() => Math.Max(1, (int)MathF.Round(Math.Max(1, Screen.width) * RenderQuality.Scale));

    private static int ScaledScreenHeight() => Math.Max(1, (int)MathF.Round(Math.Max(1, Screen.height) * RenderQuality.Scale));

    /// <summary>The buffers by the rules above: w is the capture width, h the same when the blur buffers
    /// are square, else the capture height; sizes divide as integers.</summary>
    private void MakeBuffers()
    {
        if (!useCustomCamerabufferSize)
        {
            cameraBufferWidth = madeForWidth = ScaledScreenWidth();
            cameraBufferHeight = madeForHeight = ScaledScreenHeight();
        }
        int w = CaptureBufferWidth;
        int h = SquareLowerDownSampleBuffers ? CaptureBufferWidth : CaptureBufferHeight;
        cameraRenderTexture = Buffer(cameraBufferWidth, cameraBufferHeight, 16, "IOSPostEffects camera");
        cameraRenderTexture.readableDepth = true;
        customGrabRenderTextureD = Buffer(CaptureBufferWidth / 2, CaptureBufferHeight / 2, 0, "IOSPostEffects D");
        if (cheapPostEffects) Shader.SetGlobalTexture(CaptureTex, customGrabRenderTextureD.texture);
        cameraBlitMat?.SetTexture(BlurTexD, customGrabRenderTextureD.texture);
        if (!cheapPostEffects)
        {
            RenderTexture source = cameraRenderTexture;
            if (!useCustomCamerabufferSize)
            {
                customGrabRenderTextureA = Buffer(CaptureBufferWidth, CaptureBufferHeight, 0, "IOSPostEffects A");
                source = customGrabRenderTextureA;
            }
            Shader.SetGlobalTexture(CaptureTex, source.texture);
            customGrabRenderTextureB = Buffer(w / 2, h / 2, 0, "IOSPostEffects B");
            customGrabRenderTextureC = Buffer(w / 4, h / 4, 0, "IOSPostEffects C");
            cameraBlitMat?.SetTexture(BlurTexA, customGrabRenderTextureB.texture);
            cameraBlitMat?.SetTexture(BlurTexB, customGrabRenderTextureC.texture);
        }
        chain = cameraBlitMat is null ? null : new PostChain(cameraRenderTexture, cameraBlitMat)
        {
            captureCopy = customGrabRenderTextureA,
            cheap = cheapPostEffects,
        };
    }

    private static RenderTexture Buffer(int width, int height, int depth, string name)
        => new(Math.Max(1, width), Math.Max(1, height), depth, name) { filterMode = FilterMode.Bilinear };

    private void ReleaseBuffers()
    {
        cameraRenderTexture?.Release();
        customGrabRenderTextureA?.Release();
        customGrabRenderTextureB?.Release();
        customGrabRenderTextureC?.Release();
        customGrabRenderTextureD?.Release();
        cameraRenderTexture = customGrabRenderTextureA = customGrabRenderTextureB = customGrabRenderTextureC = customGrabRenderTextureD = null;
        chain = null;
    }
}
