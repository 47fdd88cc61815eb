namespace Dunmorrow.Engine;

/// <summary>
/// Interleaved stereo samples between the frame thread (writer) and the sound device (reader, maybe
/// on its own callback thread). When the reader falls behind or is absent, the oldest samples are
/// dropped so the delay stays bounded; nothing is allocated after construction.
/// </summary>
internal sealed class AudioRingBuffer
{
    private readonly Lock gate = new();
    private readonly float[] ring;
    private int readIndex;
    private int count;
    private long droppedFrames;

    public AudioRingBuffer(int capacityFrames)
    {
        if (capacityFrames <= 0) throw new ArgumentOutOfRangeException(nameof(capacityFrames));
        ring = new float[capacityFrames * 2];
    }

    public int CapacityFrames => ring.Length / 2;

    public int BufferedFrames
    {
        get { lock (gate) return count / 2; }
    }

    /// <summary>Frames thrown away because nobody read them in time.</summary>
    public long DroppedFrames
    {
        get { lock (gate) return droppedFrames; }
    }

    /// <summary>Appends whole frames (an even number of floats), dropping the oldest when full.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        int len = interleaved.Length & ~1;
        if (len == 0) return;
        lock (gate)
        {
            if (len > ring.Length)
            {
                // Only the newest samples fit.
                droppedFrames += (count + len - ring.Length) / 2;
                interleaved = interleaved.Slice(len - ring.Length, ring.Length);
                len = ring.Length;
                readIndex = 0;
                count = 0;
            }
            int overflow = count + len - ring.Length;
            if (overflow > 0)
            {
                readIndex = (readIndex + overflow) % ring.Length;
                count -= overflow;
                droppedFrames += overflow / 2;
            }
            int writeIndex = (readIndex + count) % ring.Length;
            int first = Math.Min(len, ring.Length - writeIndex);
            interleaved[..first].CopyTo(ring.AsSpan(writeIndex, first));
            if (first < len) interleaved[first..len].CopyTo(ring.AsSpan(0, len - first));
            count += len;
        }
    }

    /// <summary>Takes up to <paramref name="destination"/>'s length in whole frames; the rest of the
    /// destination is filled with silence. Returns the number of floats taken from the buffer.</summary>
    public int Read(Span<float> destination)
    {
        int want = destination.Length & ~1;
        int n;
        lock (gate)
        {
            n = Math.Min(want, count);
            int first = Math.Min(n, ring.Length - readIndex);
            ring.AsSpan(readIndex, first).CopyTo(destination);
            if (first < n) ring.AsSpan(0, n - first).CopyTo(destination[first..]);
            readIndex = (readIndex + n) % ring.Length;
            count -= n;
        }
        destination[n..].Clear();
        return n;
    }

    public void Clear()
    {
        lock (gate)
        {
            readIndex = 0;
            count = 0;
        }
    }
}
