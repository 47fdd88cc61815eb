using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

/// <summary>
/// The graphics tier, High or Low. The player's stored choice ("QualSet") decides; without one a
/// machine whose GPU is a software rasteriser starts on Low and any other on High; a GPU on the
/// remote blacklist ("BLGPU") always drops to Low. The tier follows the graphics device only: the
/// low-end-device test, which answers yes everywhere, sets the game's lighter paths of play, not its
/// look. High shows the post-effect camera and fog;
/// Low shows the plain camera, no fog, and hides the objects marked for it. Full-screen dialogs
/// switch every 3D camera off behind them (<see cref="SetRenderNull"/>) and re-apply the tier when
/// they close (<see cref="ResetQuality"/>).
/// <para>
/// The render-scale seam: each tier renders the 3D pass at its own share of the screen's resolution
/// (<see cref="highRenderScale"/>, <see cref="lowRenderScale"/>; the interface is always drawn at full
/// size). Code that tunes by measured frame time sets a tier's scale with <see cref="SetRenderScale"/>,
/// which takes effect at once when that tier is in force and with the next switch otherwise; the
/// tier itself stays the player's choice.
/// </para>
/// </summary>
public partial class QualitySet : Behaviour
{
    public enum QualityVal
    {
        High = 0,
        Low = 1,
        Null = 2,
    }

    public static QualitySet? instance;

    /// <summary>The tier in force.</summary>
    public static QualityVal currentQuality = QualityVal.High;

    /// <summary>Shows "Quality: High" or "Quality: Low" (optional).</summary>
    public UILabel? Label;

    /// <summary>Objects whose renderer is off on Low.</summary>
    public List<GameObject?> DisableOnLow = new();

    /// <summary>The camera shown instead of the game while a full-screen dialog is up (optional).</summary>
    public Camera? RenderNull;

    /// <summary>Stored under the blacklist key when the key is missing, before the remote list replaces it.</summary>
    public string DefaultGPUBlacklist = "Adreno 220|Adreno 230|POWERVR SGX 535";

    public static string QUAL_PARAM = "QualSet";
    public static string BL_GPU_KEY = "BLGPU";

    /// <summary>Share of the screen's resolution the 3D pass renders at on High.</summary>
    public float highRenderScale = 1f;

    /// <summary>Share of the screen's resolution the 3D pass renders at on Low.</summary>
    public float lowRenderScale = 0.75f;

    /// <summary>Why this device starts low when nothing is stored; found before the first frame.</summary>
    public string lowEndReason = "";

    protected override void Awake()
    {
        instance = this;
        if (UtilScript.isShittyDevice())
        {
            Log.Info("Using larger fixed time step for weak devices");
            Time.fixedDeltaTime = 0.05f;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnable() => UpdateLabel();

    protected override void Start()
    {
        if (!KeychainPrefs.HasKey(BL_GPU_KEY)) KeychainPrefs.SetString(BL_GPU_KEY, DefaultGPUBlacklist);
        UpdateLabel();
        PickTier();
        string remote = RemoteBlacklist();
        KeychainPrefs.SetString(BL_GPU_KEY, remote);
        Log.Info("GPU Blacklist Information:" + remote);
        if (CheckGPU())
        {
            Log.Info("This Device Contains a blacklisted GPU");
            SetQualityToLow();
        }
        else Log.Info("This GPU is not blacklisted");
    }

    private void PickTier()
    {
        if (KeychainPrefs.HasKey(QUAL_PARAM))
        {
            if (KeychainPrefs.GetInt(QUAL_PARAM, 1) != 0)
            {
                UtilScript.Log("Setting quality HIGH because PREF SET TO 1 ");
                SetQualityToHigh();
            }
            else
            {
                UtilScript.Log("Setting quality LOW because PREF SET TO 0");
                SetQualityToLow();
            }
            return;
        }
        if (IsLowEndDevice())
        {
            UtilScript.Log("Setting quality LOW because isShitty");
            SetQualityToLow();
        }
        else
        {
            UtilScript.Log("Setting quality HIGH because NOT isShitty");
            SetQualityToHigh();
        }
    }

    /// <summary>The device rule of the tier: a software rasteriser draws frames on the processor at many
    /// times the cost of a GPU, so such a machine starts on Low.</summary>
    public bool IsLowEndDevice()
    {
        lowEndReason = GraphicsDevice.isSoftwareRenderer ? "the software renderer " + GraphicsDevice.name : "";
        return lowEndReason.Length > 0;
    }

    /// <summary>
    /// The remote blacklist text. A key the remote configuration does not hold reads as its built-in
    /// default: the client would give empty text, and an empty list must not replace the built-in one.
    /// </summary>
    public static string RemoteBlacklist()
    {
        var remote = GameParameters.GPUBlacklist;
        var client = FirebaseRemoteConfigService.Instance;
        if (client is not null && client.IsInitialized && !client.HasKey(remote.Key)) return remote.DefaultValue;
        return remote.Value ?? remote.DefaultValue;
    }

    public void SetQualityToLow()
    {
        UtilScript.Log("    quality set to LOW");
        currentQuality = QualityVal.Low;
        SetLabel("Quality: Low");
        StartDelayed(post: true, state: false);
        RenderSettings.fog = false;
        foreach (var go in DisableOnLow)
            if (EngineObject.IsAlive(go) && go!.GetComponent<Renderer>() is { } r) r.enabled = false;
        KeychainPrefs.SetInt(QUAL_PARAM, 0);
    }

    public void SetQualityToHigh()
    {
        UtilScript.Log("    quality set to HIGH");
        currentQuality = QualityVal.High;
        SetLabel("Quality: High");
        StartDelayed(post: true, state: true);
        RenderSettings.fog = true;
        foreach (var go in DisableOnLow)
            if (EngineObject.IsAlive(go) && go!.GetComponent<Renderer>() is { } r) r.enabled = true;
        KeychainPrefs.SetInt(QUAL_PARAM, 1);
    }

    /// <summary>Every 3D camera off (after the usual delay) and the empty camera on, while a
    /// full-screen dialog covers the game.</summary>
    public void SetRenderNull()
    {
        StartDelayed(post: false, state: false);
        if (EngineObject.IsAlive(RenderNull)) RenderNull!.enabled = true;
    }

    /// <summary>The empty camera off and the tier in force applied again.</summary>
    public void ResetQuality()
    {
        if (EngineObject.IsAlive(RenderNull)) RenderNull!.enabled = false;
        if (currentQuality == QualityVal.Low) SetQualityToLow();
        else if (currentQuality == QualityVal.High) SetQualityToHigh();
    }

    /// <summary>Registers an object to hide on Low (once), and hides it at once when Low is in force.</summary>
    public void AddToDisableOnLow(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return;
        if (!DisableOnLow.Contains(go)) DisableOnLow.Add(go);
        if (currentQuality == QualityVal.Low && go!.GetComponent<Renderer>() is { } r) r.enabled = false;
    }

    /// <summary>Empties the list of the scene's instance (the road clears it with its tiles).</summary>
    public static void ClearDisableOnLow()
    {
        if (EngineObject.IsAlive(instance)) instance!.DisableOnLow.Clear();
    }

    /// <summary>Sets a tier's share of the screen's resolution for the 3D pass (0.25 to 1); applied at
    /// once when that tier is in force.</summary>
    public void SetRenderScale(QualityVal tier, float scale)
    {
        if (!float.IsFinite(scale)) return;
        scale = Math.Clamp(scale, 0.25f, 1f);
        if (tier == QualityVal.High) highRenderScale = scale;
        else if (tier == QualityVal.Low) lowRenderScale = scale;
        if (tier == currentQuality) RenderQuality.Scale = scale;
    }

    /// <summary>The render scale of the tier in force.</summary>
    public float CurrentRenderScale => currentQuality == QualityVal.Low ? lowRenderScale : highRenderScale;

    private void UpdateLabel() => SetLabel(currentQuality == QualityVal.Low ? "Quality: Low" : "Quality: High");

    private void SetLabel(string text)
    {
        if (EngineObject.IsAlive(Label)) Label!.text = text;
    }

    private void StartDelayed(bool post, bool state)
    {
        if (!gameObject.activeInHierarchy) return;
        StartRoutine(post ? DelayedPostProcess(state) : DelayedGlobal(state));
    }

    /// <summary>To the end of this frame and one frame more, then the tier's cameras and render scale.</summary>
    private IEnumerator DelayedPostProcess(bool state)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return null;
        RenderQuality.Scale = state ? highRenderScale : lowRenderScale;
        var pem = PostEffectManager.instance;
        if (EngineObject.IsAlive(pem)) pem!.SetPostProcess(state);
    }

    private IEnumerator DelayedGlobal(bool state)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return null;
        var pem = PostEffectManager.instance;
        if (EngineObject.IsAlive(pem)) pem!.SetGlobal(state);
    }

    /// <summary>Forgets the scene's instance and the tier, as a fresh process has them.</summary>
    public static void ResetStatics()
    {
        instance = null;
        currentQuality = QualityVal.High;
    }
}
