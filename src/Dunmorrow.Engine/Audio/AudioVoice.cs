namespace Dunmorrow.Engine;

/// <summary>
/// One clip being played: the main clip of a source or one of its one-shots. The position is in
/// clip sample frames and moves by <c>step</c> per output frame (pitch times the clip's rate over the
/// output rate); samples between two frames are linearly interpolated.
/// </summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public float VolumeScale;
    /// <summary>Output frames still to wait before the clip starts (a delayed play).</summary>
    public long DelayFrames;
    public bool Active;

    /// <summary>Adds <paramref name="frames"/> frames of this voice to the interleaved stereo output,
    /// or only moves it on when <paramref name="gain"/> is zero. Returns false when a clip that does not
    /// loop has reached its end.</summary>
    public bool Render(Span<float> output, int frames, double step, bool loop, float gain)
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
        if (gain == 0f || data.Length == 0)
        {
            if (data.Length == 0 && clip.TakeUnloadedPlayNotice())
                Log.Warning($"AudioClip \"{clip.name}\" was unloaded and plays silence");
            return Skip(frames - first, step, loop, length);
        }

        double pos = Position;
        if (clip.channels == 1)
        {
            for (int i = first; i < frames; i++)
            {
                if (pos >= length)
                {
                    if (!loop) break;
                    pos = Wrap(pos, length);
                }
                int index = (int)pos;
                float frac = (float)(pos - index);
                int next = index + 1 < length ? index + 1 : loop ? 0 : index;
                float a = data[index];
                float s = (a + ((data[next] - a) * frac)) * gain;
                output[2 * i] += s;
                output[(2 * i) + 1] += s;
                pos += step;
            }
        }
        else
        {
            for (int i = first; i < frames; i++)
            {
                if (pos >= length)
                {
                    if (!loop) break;
                    pos = Wrap(pos, length);
                }
                int index = (int)pos;
                float frac = (float)(pos - index);
                int next = index + 1 < length ? index + 1 : loop ? 0 : index;
                float l = data[2 * index];
                float r = data[(2 * index) + 1];
                output[2 * i] += (l + ((data[2 * next] - l) * frac)) * gain;
                output[(2 * i) + 1] += (r + ((data[(2 * next) + 1] - r) * frac)) * gain;
                pos += step;
            }
        }
        return Finish(pos, loop, length);
    }

    private bool Skip(int frames, double step, bool loop, int length) => Finish(Position + (frames * step), loop, length);

    private bool Finish(double pos, bool loop, int length)
    {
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

    private static double Wrap(double pos, int length)
    {
        pos -= length;
        return pos >= length ? pos % length : pos;
    }
}
