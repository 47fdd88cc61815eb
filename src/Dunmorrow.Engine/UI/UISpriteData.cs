namespace Dunmorrow.Engine;

/// <summary>
/// One sprite of an atlas: its rectangle in the atlas texture (pixels, x from the left, y from the
/// bottom row, like <see cref="Texture2D"/>) and the borders that stay unstretched when it is
/// drawn sliced.
/// </summary>
public sealed class UISpriteData
{
    public UISpriteData(string name, int x, int y, int width, int height, int borderLeft = 0, int borderBottom = 0, int borderRight = 0, int borderTop = 0)
    {
        this.name = name;
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.borderLeft = borderLeft;
        this.borderBottom = borderBottom;
        this.borderRight = borderRight;
        this.borderTop = borderTop;
    }

    public string name { get; }
    public int x { get; }
    public int y { get; }
    public int width { get; }
    public int height { get; }
    public int borderLeft { get; }
    public int borderBottom { get; }
    public int borderRight { get; }
    public int borderTop { get; }

    public bool hasBorder => (borderLeft | borderBottom | borderRight | borderTop) != 0;
}
