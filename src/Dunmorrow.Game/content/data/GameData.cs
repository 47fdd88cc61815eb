using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.Data;

/// <summary>
/// The text files built into the game (content/data, embedded in the assembly), registered with the
/// engine's resources as text assets under the paths the game loads them by.
/// </summary>
public static class GameData
{
    private const string ResourcePrefix = "Dunmorrow.Game.Data.";

    /// <summary>Resource path, then the file under content/data.</summary>
    private static readonly (string path, string file)[] TextFiles =
    [
        ("settings", "settings.txt"),
        (Economy.FetchPrices.ResourcePath, "prices.txt"),
    ];

    public static void Register(ResourceRegistry resources)
    {
        foreach (var (path, file) in TextFiles)
            resources.Register(path, () => new TextAsset(LastSegment(path), ReadText(file)));
    }

    /// <summary>The text of a file under content/data.</summary>
    /// <exception cref="FileNotFoundException">The file was not embedded.</exception>
    public static string ReadText(string file)
    {
        var assembly = typeof(GameData).Assembly;
        var wanted = ResourcePrefix + file.Replace('\\', '/');
        Stream? stream = null;
        // Sub-folders are embedded with the build machine's separator.
        foreach (var resource in assembly.GetManifestResourceNames())
            if (resource.Replace('\\', '/') == wanted) stream = assembly.GetManifestResourceStream(resource);
        if (stream is null) throw new FileNotFoundException("No built-in data file " + file, file);
        using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
