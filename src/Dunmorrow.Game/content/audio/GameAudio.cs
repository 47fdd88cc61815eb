using System.Collections.Concurrent;
using Dunmorrow.Engine;
using Dunmorrow.Engine.Synth;

namespace Dunmorrow.Game.Content.Audio;

/// <summary>
/// Registers the game's synthesised sounds and music with the engine's resources. A sound is
/// synthesised once per process (ahead of time by <see cref="Prepare"/>); every load after an unload
/// gets a fresh clip of the kept samples, so unloading one clip never silences another copy. Clips
/// share the kept samples rather than copying them. Clips are 44.1 kHz mono and are named after the
/// last part of their path (a weapon finds its fuse loop again by its clip's name).
/// </summary>
public static partial class GameAudio
{
    private static readonly ConcurrentDictionary<string, Lazy<float[]>> Samples = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SoundEntry> ByPath = BuildIndex();

    /// <summary>Every path that has a sound.</summary>
    public static IEnumerable<string> Paths => ByPath.Keys;

    public static void Register(ResourceRegistry resources)
    {
        foreach (var entry in GameAudioCatalog.Entries)
        {
            string path = entry.Path;
            resources.Register(path, () => MakeClip(path)!);
        }
    }

    /// <summary>A new clip of the sound at <paramref name="path"/>, or null for a path without one.</summary>
    public static AudioClip? MakeClip(string path)
    {
        if (!ByPath.TryGetValue(path, out var entry)) return null;
        var samples = SamplesOf(path, entry);
        // A recipe may give an empty buffer; a clip holds at least one frame.
        return samples.Length == 0 ? SynthBuffer.ToClip(LastSegment(path), samples, SfxBuffer.Rate) : AudioClip.CreateShared(LastSegment(path), samples, 1, SfxBuffer.Rate);
    }

    /// <summary>The sound's samples, synthesised on first need (here, or already on the worker).</summary>
    private static float[] SamplesOf(string path, SoundEntry entry)
        => Samples.GetOrAdd(path, _ => new Lazy<float[]>(entry.Make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Dictionary<string, SoundEntry> BuildIndex()
    {
        var index = new Dictionary<string, SoundEntry>(StringComparer.Ordinal);
        foreach (var entry in GameAudioCatalog.Entries)
            if (!index.TryAdd(entry.Path, entry)) throw new InvalidOperationException("The sound path " + entry.Path + " is listed twice");
        return index;
    }

    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
