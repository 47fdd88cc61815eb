namespace Dunmorrow.Engine;

/// <summary>Whether a clip's samples are in memory.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// A sound made in code: interleaved float PCM (-1..1), one or two channels. Clips are shared assets:
/// clones of an object refer to the same clip. Unloading drops the samples; the length stays known
/// and a source that plays the clip afterwards hears silence (logged once per clip).
/// </summary>
public sealed class AudioClip : IAsset, IUnloadable
{
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 192000;

    private float[] data;
    /// <summary>The samples belong to whoever made the clip (see <see cref="CreateShared"/>): a write copies them first.</summary>
    private bool sharedData;
    private bool unloadedPlayLogged;

    private AudioClip(string name, int samples, int channels, int frequency, float[]? shared = null)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        data = shared ?? new float[samples * channels];
        sharedData = shared is not null;
        loadState = AudioDataLoadState.Loaded;
    }

    public string name { get; set; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds; it does not change with a source's pitch.</summary>
    public float length => (float)samples / frequency;

    public AudioDataLoadState loadState { get; private set; }

    public bool IsUnloaded => loadState == AudioDataLoadState.Unloaded;

    /// <summary>Bumped by every <see cref="SetData"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Makes a clip of <paramref name="lengthSamples"/> frames, filled from the interleaved
    /// <paramref name="data"/> when given (copied; a shorter array leaves the rest silent).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, ReadOnlySpan<float> data = default)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip needs at least one sample frame.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency < MinFrequency || frequency > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"A clip's frequency lies between {MinFrequency} and {MaxFrequency} Hz.");
        if ((long)lengthSamples * channels > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "The clip is too long.");
        var clip = new AudioClip(name ?? "", lengthSamples, channels, frequency);
        if (!data.IsEmpty)
        {
            int n = Math.Min(data.Length, clip.data.Length);
            data[..n].CopyTo(clip.data);
            if (data.Length > clip.data.Length)
                Log.Warning($"AudioClip \"{clip.name}\": {data.Length - clip.data.Length} extra samples were ignored");
        }
        return clip;
    }

    /// <summary>
    /// A clip that plays <paramref name="data"/> (interleaved, whole frames) without copying it, so
    /// clips of sounds made once can be handed out as often as needed for the price of the object. The
    /// caller keeps the array unchanged; <see cref="SetData"/> on the clip copies it first.
    /// </summary>
    public static AudioClip CreateShared(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (frequency < MinFrequency || frequency > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), $"A clip's frequency lies between {MinFrequency} and {MaxFrequency} Hz.");
        if (data.Length == 0 || data.Length % channels != 0) throw new ArgumentException("A clip needs at least one whole sample frame.", nameof(data));
        return new AudioClip(name ?? "", data.Length / channels, channels, frequency, data);
    }

    /// <summary>Copies interleaved samples starting at sample frame <paramref name="offsetSamples"/>;
    /// what lies past the end is filled with silence. False (and silence) for an unloaded clip or an
    /// offset outside the clip.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        if (IsUnloaded || offsetSamples < 0 || offsetSamples >= samples)
        {
            destination.Clear();
            return false;
        }
        int start = offsetSamples * channels;
        int n = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(destination);
        destination[n..].Clear();
        return true;
    }

    /// <summary>Writes interleaved samples starting at sample frame <paramref name="offsetSamples"/>;
    /// samples past the end of the clip are dropped. False for an unloaded clip or a bad offset.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (IsUnloaded)
        {
            Log.Warning($"AudioClip \"{name}\": SetData on an unloaded clip was ignored");
            return false;
        }
        if (offsetSamples < 0 || offsetSamples >= samples)
        {
            Log.Warning($"AudioClip \"{name}\": SetData offset {offsetSamples} lies outside 0..{samples - 1}");
            return false;
        }
        if (sharedData)
        {
            data = (float[])data.Clone();
            sharedData = false;
        }
        int start = offsetSamples * channels;
        int n = Math.Min(source.Length, data.Length - start);
        source[..n].CopyTo(data.AsSpan(start, n));
        Version++;
        return true;
    }

    /// <summary>Drops the samples to free their memory. Called by the resource registry.</summary>
    public void OnUnloaded()
    {
        if (IsUnloaded) return;
        data = [];
        loadState = AudioDataLoadState.Unloaded;
    }

    /// <summary>The mixer's view of the samples; empty once unloaded.</summary>
    internal float[] Samples => data;

    /// <summary>True the first time an unloaded clip is asked to play, so the mixer logs it once.</summary>
    internal bool TakeUnloadedPlayNotice()
    {
        if (unloadedPlayLogged) return false;
        unloadedPlayLogged = true;
        return true;
    }

    public override string ToString() => $"{name} (AudioClip)";
}
