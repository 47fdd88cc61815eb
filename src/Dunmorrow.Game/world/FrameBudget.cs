using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// Keeps the frame inside the target frame rate by the 3D pass's resolution, through the tier's
/// render-scale seam (<see cref="QualitySet.SetRenderScale"/>): when the frames come slower than the
/// budget for a second while the work of a frame fills it, the tier in force drops one step of
/// <see cref="Steps"/>; on High, below the last step the camera effect turns cheap (no depth of field,
/// a one-pass bloom). A step down that has not shortened the frame's work by <see cref="MinGain"/>
/// after <see cref="JudgeAfterSeconds"/> is taken back, and the tier goes no lower than that from then
/// on: a frame held up by something other than the picture's size (the models' vertices on a software
/// renderer, a busy machine) only turns blurry for nothing. When a frame's work stays under
/// <see cref="RaiseBelow"/> of the budget for <see cref="RaiseAfterSeconds"/>, or when the work the
/// step down was seen to save, put back, would still stay under <see cref="RaiseIfPredictedBelow"/> of
/// it (the load that made it step down has passed), it climbs back the same way, never above the
/// tier's own scale; frames that hold the budget for <see cref="RetryAfterSeconds"/> below it try one
/// step up, so a step down measured during a passing stall does not hold the picture small. The tier itself stays the player's choice. Nothing happens in the first seconds of the scene (its
/// loading and first compilations), while no frame is drawn (headless runs) or while a dialog hides
/// the world.
/// </summary>
public sealed class FrameBudget : Behaviour
{
    /// <summary>The shares of the screen's resolution the 3D pass may take, finest first. Below 0.5 the
    /// picture turns too soft for the world's thin lines (fences, poles, lane marks).</summary>
    public static readonly float[] Steps = [1f, 0.85f, 0.75f, 0.6f, 0.5f];

    public const float LowerAfterSeconds = 1f;

    /// <summary>Seconds after the scene starts before frames count: loading makes the first ones slow.</summary>
    public const float SettleSeconds = 3f;
    public const float RaiseAfterSeconds = 4f;

    /// <summary>Share of the budget a frame's own work must stay under for the scale to climb.</summary>
    public const float RaiseBelow = 0.6f;

    /// <summary>Seconds after a step down before it is judged by the work it saved.</summary>
    public const float JudgeAfterSeconds = 1f;

    /// <summary>Share of a frame's work a step down must save to be kept. A step from three quarters
    /// takes away over a third of the pixels: where it saves less than this the frame is held up by
    /// something else, and what it seemed to save is mostly the swing of a busy machine's frames.</summary>
    public const float MinGain = 0.15f;

    /// <summary>Share of the budget the work of a kept step down, with what it saved put back, must stay
    /// under for the scale to climb: where the frame would be with the bigger picture again.</summary>
    public const float RaiseIfPredictedBelow = 0.85f;

    /// <summary>Seconds the frames must hold the budget below the tier's own scale before one step up is
    /// tried. What a step down was seen to save is only as good as the frames it was measured on: taken
    /// during a passing stall it says the bigger picture costs more than it does, and the scale would
    /// stay low for good. A try that turns the frames slow steps down again as any other, and the wait
    /// for the next one doubles, up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float RetryAfterSeconds = 8f;

    public const float MaxRetrySeconds = 64f;

    /// <summary>Seconds after a try in which a step down counts as the try failing.</summary>
    private const float TrialSeconds = LowerAfterSeconds + JudgeAfterSeconds + 1f;

    private float slowFor, quickFor, settled;
    private bool cheapEffect;
    /// <summary>The work before the last step down, and how long that step has been judged (negative: none is).</summary>
    private float workBeforeStep, judgedFor = -1f;
    /// <summary>The lowest step the tier in force may take (raised by a step that did not pay).</summary>
    private int floorStep = Steps.Length - 1;
    /// <summary>Per step, how many times longer a frame's work was one step up, when it was seen (0: never).</summary>
    private readonly float[] costUp = new float[Steps.Length];
    private float period, work;
    /// <summary>How long the frames have held the budget below the ceiling, the wait before the next try
    /// up, and how long ago the last try was (negative: none is open).</summary>
    private float heldFor, retryAfter = RetryAfterSeconds, sinceTrial = -1f;
    private QualitySet.QualityVal tier = QualitySet.QualityVal.Null;
    private float ceiling = 1f;
    /// <summary>Each tier's own scale, taken the first time the tier is met (steps down change it).</summary>
    private float highCeiling = -1f, lowCeiling = -1f;

    /// <summary>The step the tier in force is at (an index into <see cref="Steps"/>).</summary>
    public int step { get; private set; }

    protected override void Update()
    {
        var host = EngineHost.Current;
        if (host is null || host.Stats.FramesEnded == 0 || host.Stats.DrawCalls == 0) return;
        Observe(Time.unscaledDeltaTime, (host.Stats.LastSimulationMs + host.Stats.LastRenderMs) / 1000f);
    }

    /// <summary>One frame's facts: the real time since the last one and the work of the last one, in seconds.</summary>
    internal void Observe(float dt, float frameWork)
    {
        var quality = QualitySet.instance;
        if (!EngineObject.IsAlive(quality)) return;
        var current = QualitySet.currentQuality;
        // Behind a full-screen dialog the world is not drawn: nothing to measure.
        bool dialog = EngineObject.IsAlive(quality!.RenderNull) && quality.RenderNull!.enabled;
        if (current == QualitySet.QualityVal.Null || dialog || !RenderQuality.Render3D) return;
        if (current != tier)
        {
            // A new tier (the player's choice): start from its own scale, which is also its ceiling.
            if (cheapEffect) SetCheapEffect(false);
            tier = current;
            ref float own = ref current == QualitySet.QualityVal.High ? ref highCeiling : ref lowCeiling;
            if (own < 0f) own = quality!.CurrentRenderScale;
            ceiling = own;
            step = NearestStep(quality!.CurrentRenderScale);
            slowFor = quickFor = 0f;
            period = work = 0f;
            floorStep = Steps.Length - 1;
            judgedFor = -1f;
            heldFor = 0f;
            retryAfter = RetryAfterSeconds;
            sinceTrial = -1f;
            Array.Clear(costUp);
        }
        // A hitch (a load, the window dragged) counts as a tenth of a second at most.
        dt = Math.Min(dt, 0.1f);
        if (settled < SettleSeconds)
        {
            settled += dt;
            return;
        }
        // About half a second of memory: one slow frame is not a trend.
        float blend = Math.Clamp(dt * 2f, 0f, 1f);
        period = period <= 0f ? dt : period + (dt - period) * blend;
        work = work <= 0f ? frameWork : work + (frameWork - work) * blend;
        float budget = 1f / (Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);

        if (judgedFor >= 0f && (judgedFor += dt) >= JudgeAfterSeconds)
        {
            judgedFor = -1f;
            if (work > workBeforeStep * (1f - MinGain))
            {
                floorStep = step - 1;
                Move(quality!, step - 1);
                Log.Info("FrameBudget: the smaller picture did not shorten the frames; the 3D pass stays at " + StepText(step) + " of the screen");
                return;
            }
            costUp[step] = workBeforeStep / MathF.Max(work, 1e-6f);
        }
        slowFor = period > budget * 1.1f && work > budget * 0.85f ? slowFor + dt : 0f;
        bool bigFits = costUp[step] > 0f && work * costUp[step] < budget * RaiseIfPredictedBelow;
        quickFor = work < budget * RaiseBelow || bigFits ? quickFor + dt : 0f;
        bool canClimb = step > 0 && Steps[step - 1] <= ceiling + 1e-4f;
        heldFor = canClimb && !cheapEffect && work < budget ? heldFor + dt : 0f;
        if (sinceTrial >= 0f && (sinceTrial += dt) > TrialSeconds)
        {
            // The try held: the next stall starts the waits afresh.
            sinceTrial = -1f;
            retryAfter = RetryAfterSeconds;
        }
        if (judgedFor >= 0f) return;
        if (slowFor >= LowerAfterSeconds)
        {
            if (step < floorStep)
            {
                if (sinceTrial >= 0f)
                {
                    sinceTrial = -1f;
                    retryAfter = MathF.Min(retryAfter * 2f, MaxRetrySeconds);
                }
                workBeforeStep = work;
                Move(quality!, step + 1);
                judgedFor = 0f;
            }
            else if (tier == QualitySet.QualityVal.High && !cheapEffect) SetCheapEffect(true);
        }
        else if (quickFor >= RaiseAfterSeconds)
        {
            if (cheapEffect) SetCheapEffect(false);
            else if (canClimb) Move(quality!, step - 1);
        }
        else if (heldFor >= retryAfter)
        {
            Move(quality!, step - 1);
            sinceTrial = 0f;
        }
    }

    /// <summary>Whether the budget has made the High tier's camera effect cheap.</summary>
    public bool CheapEffect => cheapEffect;

    private void SetCheapEffect(bool cheap)
    {
        cheapEffect = cheap;
        slowFor = quickFor = 0f;
        period = work = 0f;
        var effect = CameraEffect();
        effect?.SetCheap(cheap);
        Log.Info(cheap ? "FrameBudget: the camera effect turns cheap (no depth of field, a one-pass bloom)" : "FrameBudget: the camera effect is whole again");
    }

    private static IOSPostEffects? CameraEffect()
    {
        var pem = PostEffectManager.instance;
        return EngineObject.IsAlive(pem) && EngineObject.IsAlive(pem!.DofObject) ? pem.DofObject!.GetComponent<IOSPostEffects>() : null;
    }

    private void Move(QualitySet quality, int to)
    {
        step = to;
        quality.SetRenderScale(tier, Steps[to]);
        slowFor = quickFor = heldFor = 0f;
        // What was measured belongs to the old resolution.
        period = work = 0f;
        Log.Info("FrameBudget: the 3D pass now renders at " + StepText(to) + " of the screen");
    }

    private static string StepText(int index) => Steps[index].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    private static int NearestStep(float scale)
    {
        int best = 0;
        for (int i = 1; i < Steps.Length; i++)
            if (MathF.Abs(Steps[i] - scale) < MathF.Abs(Steps[best] - scale)) best = i;
        return best;
    }
}
