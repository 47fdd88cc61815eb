namespace Dunmorrow.Engine;

/// <summary>
/// One clip being played: the main clip of a source or one of its one-shots. The position is in
/// clip sample frames and moves by <c>step</c> per output frame (pitch times the clip's rate over the
/// output rate). Moving on and sounding are apart: <see cref="Advance"/> moves the position (and says
/// when a clip ends) on the frame thread, and hands what is to be heard to the mixer as a
/// <see cref="VoiceMix"/>, which <see cref="VoiceMix.AddTo"/> turns into samples wherever the mixer
/// mixes. So clip ends and positions are the same whether the mix is heard, muted or made elsewhere.
/// </summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public float VolumeScale;
    /// <summary>Output frames still to wait before the clip starts (a delayed play).</summary>
    public long DelayFrames;
    public bool Active;

    /// <summary>Moves this voice on by <paramref name="frames"/> output frames and, unless
    /// <paramref name="gain"/> is zero, adds what they sound like to <paramref name="batch"/>. Returns
    /// false when a clip that does not loop has reached its end.</summary>
    public bool Advance(MixBatch batch, int frames, double step, bool loop, float gain)
    {
        var clip = Clip;
        if (clip is null) return false;
        int first = 0;
        if (DelayFrames > 0)
        {
            int wait = (int)Math.Min(DelayFrames, frames);
            DelayFrames -= wait;
            if (DelayFrames > 0) return true;
            first = wait;
        }
        int length = clip.samples;
        float[] data = clip.Samples;
        if (data.Length == 0)
        {
            if (clip.TakeUnloadedPlayNotice()) Log.Warning($"AudioClip \"{clip.name}\" was unloaded and plays silence");
        }
        else if (gain != 0f)
        {
            batch.Add(new VoiceMix
            {
                Data = data,
                Stereo = clip.channels != 1,
                Length = length,
                Start = Position,
                Step = step,
                First = first,
                Frames = frames,
                Loop = loop,
                Gain = gain,
            });
        }
        double pos = Position + ((frames - first) * step);
        if (pos >= length)
        {
            if (!loop)
            {
                Position = length;
                return false;
            }
            pos = Wrap(pos, length);
        }
        Position = pos;
        return true;
    }

    internal static double Wrap(double pos, int length)
    {
        pos -= length;
        return pos >= length ? pos % length : pos;
    }
}

/// <summary>What one voice sounds like over one stretch of output: the clip's samples from a start
/// position on, at a step per output frame, from output frame <see cref="First"/> to
/// <see cref="Frames"/>. A plain record of values, so it can be mixed on another thread.</summary>
internal struct VoiceMix
{
    public float[] Data;
    public bool Stereo;
    public int Length;
    public double Start;
    public double Step;
    public int First;
    public int Frames;
    public bool Loop;
    public float Gain;

    /// <summary>Adds the stretch to interleaved stereo <paramref name="output"/>; samples between two
    /// frames are linearly interpolated. Returns the output frames it sounded.</summary>
    public readonly int AddTo(Span<float> output)
    {
        var data = Data;
        int length = Length;
        double pos = Start;
        double step = Step;
        float gain = Gain;
        int i = First;
        if (!Stereo)
        {
            for (; i < Frames; i++)
            {
                if (pos >= length)
                {
                    if (!Loop) break;
                    pos = AudioVoice.Wrap(pos, length);
                }
                int index = (int)pos;
                float frac = (float)(pos - index);
                int next = index + 1 < length ? index + 1 : Loop ? 0 : index;
                float a = data[index];
                float s = (a + ((data[next] - a) * frac)) * gain;
                output[2 * i] += s;
                output[(2 * i) + 1] += s;
                pos += step;
            }
        }
        else
        {
            for (; i < Frames; i++)
            {
                if (pos >= length)
                {
                    if (!Loop) break;
                    pos = AudioVoice.Wrap(pos, length);
                }
                int index = (int)pos;
                float frac = (float)(pos - index);
                int next = index + 1 < length ? index + 1 : Loop ? 0 : index;
                float l = data[2 * index];
                float r = data[(2 * index) + 1];
                output[2 * i] += (l + ((data[2 * next] - l) * frac)) * gain;
                output[(2 * i) + 1] += (r + ((data[(2 * next) + 1] - r) * frac)) * gain;
                pos += step;
            }
        }
        return i - First;
    }
}
