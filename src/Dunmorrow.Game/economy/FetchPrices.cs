using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The price catalogue "prices.txt": prices, sales, pack sizes and texts of the store's items, read
/// from the signed cache or the built-in copy at creation and refreshed by download. The store
/// applies an item's entry each time the item's price is asked.
/// <para>
/// A text is read into fresh tables and only replaces the tables in use when it was read whole: a
/// file that is not a JSON object or has a section of the wrong kind leaves the catalogue in use as it
/// was, and a download like that is never cached. One bad product or game mode (not an object, a value
/// of the wrong kind, a negative price, a pack of fewer than one item, a key another section already
/// used) is skipped with an error line; the rest of the file still counts.
/// </para>
/// </summary>
public partial class FetchPrices : FetchService
{
    public const string BaseKey = "FetchPrices";
    public const string FileName = "prices.txt";
    public const string ResourcePath = "JSON/prices";

    /// <summary>The product sections, in the order they are read.</summary>
    public static readonly string[] ProductSections = ["SoftProducts", "HardProducts", "Bundles"];

    /// <summary>The product entries of the last good parse by product key; null until the first.</summary>
    public static Dictionary<string, CloudProduct>? prodNameToPrice;

    /// <summary>The section names flagged in "SaleIcons"; null until the first good parse.</summary>
    public static List<string>? sectionsWithSales;

    /// <summary>Run tuning per game mode; a later file without "GameModes" keeps these.</summary>
    public static Dictionary<GameModeItem.GameMode, GameModeDetails> gameModeDetails = new();

    public static FetchPrices? myInstance;

    // Not read by the game; kept so a file's "Resurrects" section has somewhere to go.
    public int resurrectMaxCost = 500;
    public float resurrectInitDist = 250f;
    public float resurrectInGameCost = 10f;
    public float resurrectMultiplier = 0.5f;

    // The last text checked by IsValidContents and what it read, so the parse that follows a check
    // does not read the same text twice.
    private string? checkedText;
    private Catalogue? checkedCatalogue;

    public override string BaseKeyString() => BaseKey;

    public override string RemoteFile() => FileName;

    public override string? ResourcesPath() => ResourcePath;

    public override string? LocalCacheFile() => FileName;

    /// <summary>Whether a sale badge shows for the section name.</summary>
    public static bool SectionHasSale(string name) => sectionsWithSales is { } list && list.Contains(name);

    protected override void Awake()
    {
        if (EngineObject.IsAlive(myInstance) && !ReferenceEquals(myInstance, this))
        {
            Destroy(gameObject);
            return;
        }
        myInstance = this;
        DontDestroyOnLoad(gameObject);
        base.Awake();
    }

    protected override void Start()
    {
        if (!ReferenceEquals(myInstance, this)) return;
        base.Start();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(myInstance, this)) myInstance = null;
    }

    /// <summary>A cached or downloaded text is only taken when it reads whole as a catalogue.</summary>
    protected override bool IsValidContents(string contents, out string? problem)
    {
        if (!base.IsValidContents(contents, out problem)) return false;
        var catalogue = Read(contents, out problem);
        checkedText = contents;
        checkedCatalogue = catalogue;
        return catalogue is not null;
    }

    /// <summary>Reads the text; when it reads whole, its tables replace the ones in use.</summary>
    public override void Parse(string contents)
    {
        Catalogue? catalogue;
        string? problem = null;
        if (ReferenceEquals(contents, checkedText)) catalogue = checkedCatalogue;
        else catalogue = Read(contents, out problem);
        checkedText = null;
        checkedCatalogue = null;
        if (catalogue is null)
        {
            if (problem is not null) Engine.Log.Error("FetchPrices: Error occured while parsing price file (" + problem + "); the catalogue in use stays");
            return;
        }
        Apply(catalogue);
    }

    private void Apply(Catalogue c)
    {
        prodNameToPrice = c.Products;
        sectionsWithSales = c.Sales;
        if (c.GameModes is not null) gameModeDetails = c.GameModes;
        if (c.HasResurrects)
        {
            resurrectMaxCost = c.ResurrectMaxCost;
            resurrectMultiplier = c.ResurrectMultiplier;
            resurrectInitDist = c.ResurrectInitDist;
            resurrectInGameCost = c.ResurrectInGameCost;
        }
    }

    /// <summary>Every static table back at its process-start value.</summary>
    internal static void ResetForTests()
    {
        prodNameToPrice = null;
        sectionsWithSales = null;
        gameModeDetails = new();
        myInstance = null;
    }
}
