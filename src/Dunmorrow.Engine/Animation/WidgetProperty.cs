namespace Dunmorrow.Engine;

/// <summary>
/// An interface property that a clip curve drives on the object at its path. Alpha drives the
/// object's panel (<see cref="UIPanel.alpha"/>, which fades everything below it) and its widget
/// (<see cref="UIWidget.alpha"/>), each of the two it has; the colour channels drive the widget's colour
/// and leave its alpha to the alpha curve. Values stay as the curves give them; the drawing clamps.
/// </summary>
public enum WidgetProperty
{
    Alpha,
    ColorR,
    ColorG,
    ColorB,
}

public static class WidgetPropertyNames
{
    /// <summary>Reads "alpha" (also "color.a"), "color.r", "color.g", "color.b".</summary>
    public static bool TryParse(string? text, out WidgetProperty property)
    {
        property = default;
        switch (text)
        {
            case "alpha" or "color.a":
                property = WidgetProperty.Alpha;
                return true;
            case "color.r":
                property = WidgetProperty.ColorR;
                return true;
            case "color.g":
                property = WidgetProperty.ColorG;
                return true;
            case "color.b":
                property = WidgetProperty.ColorB;
                return true;
            default:
                return false;
        }
    }
}
