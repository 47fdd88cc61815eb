namespace Dunmorrow.Engine.Synth;

/// <summary>
/// The gentlest filter (6 dB per octave): a low pass dulls a sound above the cutoff, a high pass thins
/// it below. Keeps one sample of state, so run one filter per sound.
/// </summary>
public struct OnePoleFilter
{
    private readonly float coefficient;
    private readonly bool highPass;
    private float state;

    private OnePoleFilter(float cutoffHz, int sampleRate, bool highPass)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        float fc = Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f);
        coefficient = 1f - MathF.Exp(-MathF.Tau * fc / sampleRate);
        this.highPass = highPass;
        state = 0f;
    }

    public static OnePoleFilter LowPass(float cutoffHz, int sampleRate = AudioMixer.OutputSampleRate) => new(cutoffHz, sampleRate, false);

    public static OnePoleFilter HighPass(float cutoffHz, int sampleRate = AudioMixer.OutputSampleRate) => new(cutoffHz, sampleRate, true);

    public float Process(float x)
    {
        state += coefficient * (x - state);
        return highPass ? x - state : state;
    }

    public void Apply(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
