namespace Dunmorrow.Engine;

/// <summary>Hands a checked, absolute URL to whatever shows it to the player.</summary>
public interface IUrlOpener
{
    /// <summary>True when the URL was handed over; false when that failed.</summary>
    bool Open(Uri uri);
}
