namespace Dunmorrow.Engine;

/// <summary>Keeps the URLs it is asked to open, for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> opened = [];

    public IReadOnlyList<Uri> Opened => opened;

    /// <summary>What <see cref="Open"/> answers; set to false to play a platform that fails.</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        opened.Add(uri);
        return Succeeds;
    }

    public void Clear() => opened.Clear();
}
