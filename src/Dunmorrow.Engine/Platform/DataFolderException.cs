namespace Dunmorrow.Engine;

/// <summary>The data folder cannot be found, created or written; the message says which and why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string folder, string reason, Exception? inner = null)
        : base(string.Concat("The data folder ", folder, " is not usable: ", reason), inner)
    {
        Folder = folder;
        Reason = reason;
    }

    public string Folder { get; }

    public string Reason { get; }
}
