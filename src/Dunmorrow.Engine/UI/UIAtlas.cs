namespace Dunmorrow.Engine;

/// <summary>
/// One texture holding many named sprites. Atlases are made in code by <see cref="AtlasBuilder"/>
/// at start-up and shared by every sprite that uses them.
/// </summary>
public sealed class UIAtlas : IAsset
{
    private readonly Dictionary<string, UISpriteData> sprites = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    public UIAtlas(string name, Texture2D texture)
    {
        this.name = name;
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
    }

    public string name { get; }

    public Texture2D texture { get; }

    /// <summary>Interface pixels per texture pixel when a sprite is drawn at its natural size.</summary>
    public float pixelSize { get; set; } = 1f;

    public IReadOnlyList<string> spriteNames => names;

    public int Count => names.Count;

    internal void Add(UISpriteData sprite)
    {
        if (!sprites.ContainsKey(sprite.name)) names.Add(sprite.name);
        sprites[sprite.name] = sprite;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public UISpriteData? GetSprite(string? spriteName) =>
        spriteName is not null && sprites.TryGetValue(spriteName, out var s) ? s : null;

    public bool HasSprite(string spriteName) => sprites.ContainsKey(spriteName);
}
