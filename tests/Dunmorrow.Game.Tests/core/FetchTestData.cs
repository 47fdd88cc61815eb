using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

/// <summary>A second downloaded file beside the settings, shaped like the price catalogue.</summary>
internal sealed class TestPrices : FetchService
{
    public readonly List<string> parsed = new();
    public bool versioningOff;

    public TestPrices() => timeOut = FetchFixture.LongTimeOut;

    public override string BaseKeyString() => "FetchPrices";

    public override string RemoteFile() => "prices.txt";

    public override string? LocalCacheFile() => "prices.txt";

    public override bool DisableVersioning() => versioningOff;

    public override void Parse(string contents) => parsed.Add(contents);
}

internal static class FetchTestData
{
    /// <summary>Leaves a cache file as a successful download would: text, signature and version.</summary>
    public static void StoreCache(FetchFixture f, string file, string baseKey, string text, int? version = null, string? signedText = null)
    {
        File.WriteAllText(f.CachePath(file), text);
        Prefs.SetString(baseKey + "Signature", FetchService.trustworthySig(signedText ?? text));
        if (version is { } v) Prefs.SetInt("FileVersions" + baseKey, v);
        Prefs.Save();
    }
}
