using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// A label's text made from one number of one kind, kept with what it was made from. Every coin
/// picked up redraws every row of the upgrade panels, and mostly nothing on them changed: a redraw
/// that finds the same kind and number, with the label still showing the text made for them, makes
/// and writes nothing.
/// </summary>
internal struct ShownNumber
{
    private int kind;
    private double number;
    private string? text;

    /// <summary>Whether the label already shows the text for this kind and number.</summary>
    public readonly bool Shows(UILabel label, int kind, double number)
        => text is not null && this.kind == kind && this.number.Equals(number) && ReferenceEquals(label.text, text);

    /// <summary>Writes the text made for this kind and number.</summary>
    public void Show(UILabel label, int kind, double number, string made)
    {
        label.text = made;
        text = label.text;
        this.kind = kind;
        this.number = number;
    }
}
