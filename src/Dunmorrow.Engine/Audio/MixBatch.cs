namespace Dunmorrow.Engine;

/// <summary>
/// A stretch of the mix as records: chunks of output frames, each with the voices heard in it, in the
/// order they were advanced. The frame thread fills one; the mixer sounds it there or hands it to its
/// worker. The arrays are kept and only grow, so steady play allocates nothing.
/// </summary>
internal sealed class MixBatch
{
    private struct Chunk
    {
        public int Frames;
        public int FirstVoice;
        public int EndVoice;
    }

    private VoiceMix[] voices = new VoiceMix[512];
    private int voiceCount;
    private Chunk[] chunks = new Chunk[32];
    private int chunkCount;

    /// <summary>While set (the mixer is muted), voices move on but nothing is recorded to be heard.</summary>
    public bool Silent;

    public int ChunkCount => chunkCount;

    public void BeginChunk(int frames)
    {
        if (chunkCount == chunks.Length) Array.Resize(ref chunks, chunks.Length * 2);
        chunks[chunkCount] = new Chunk { Frames = frames, FirstVoice = voiceCount, EndVoice = voiceCount };
    }

    public void Add(in VoiceMix voice)
    {
        if (Silent) return;
        if (voiceCount == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        voices[voiceCount++] = voice;
    }

    public void EndChunk() => chunks[chunkCount++].EndVoice = voiceCount;

    public int FramesOf(int chunk) => chunks[chunk].Frames;

    public ReadOnlySpan<VoiceMix> VoicesOf(int chunk) => voices.AsSpan(chunks[chunk].FirstVoice, chunks[chunk].EndVoice - chunks[chunk].FirstVoice);

    /// <summary>Empties the batch; the clips' sample arrays it pointed at are let go.</summary>
    public void Clear()
    {
        Array.Clear(voices, 0, voiceCount);
        voiceCount = 0;
        chunkCount = 0;
    }
}
