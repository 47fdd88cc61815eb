using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

/// <summary>
/// The plays the sound service has started and that may still be sounding, so a clip that is about to
/// be unloaded can be checked against every source that might still be playing it. The resources
/// hand out one clip object per path, so two plays of the same path share a clip: unloading it after
/// the first play would cut the second one to silence.
/// </summary>
internal sealed class SoundClipUses
{
    private readonly List<Use> uses = new(32);

    public int Count => uses.Count;

    /// <summary>Notes a play of <paramref name="clip"/> on <paramref name="source"/>. A one-shot is not
    /// visible as the source's clip, so it counts until its length has passed in real time at the
    /// pitch it was given (or while its source is paused).</summary>
    public void Add(AudioSource source, AudioClip clip, bool oneShot, float pitch)
    {
        if (uses.Count >= 32) Prune();
        double end = Time.realtimeSinceStartupAsDouble + (clip.length / Math.Max(0.01f, pitch));
        uses.Add(new Use(source, clip, oneShot, end));
    }

    /// <summary>Whether any noted play of <paramref name="clip"/> is still sounding; plays that have ended
    /// are forgotten on the way.</summary>
    public bool IsSounding(AudioClip clip)
    {
        bool sounding = false;
        for (int i = uses.Count - 1; i >= 0; i--)
        {
            var use = uses[i];
            if (!Sounding(use))
            {
                uses.RemoveAt(i);
                continue;
            }
            if (ReferenceEquals(use.Clip, clip)) sounding = true;
        }
        return sounding;
    }

    public void Clear() => uses.Clear();

    private void Prune()
    {
        for (int i = uses.Count - 1; i >= 0; i--)
            if (!Sounding(uses[i])) uses.RemoveAt(i);
    }

    private static bool Sounding(in Use use)
    {
        var source = use.Source;
        if (!EngineObject.IsAlive(source)) return false;
        if (use.OneShot)
            return source.PlayingOneShotCount > 0 && (source.isPaused || Time.realtimeSinceStartupAsDouble < use.End);
        return ReferenceEquals(source.clip, use.Clip) && (source.isPlaying || source.isPaused);
    }

    private readonly record struct Use(AudioSource Source, AudioClip Clip, bool OneShot, double End);
}
