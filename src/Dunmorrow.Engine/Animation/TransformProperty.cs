namespace Dunmorrow.Engine;

/// <summary>A float property of a transform that a clip curve drives.</summary>
public enum TransformProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,

    /// <summary>Local Euler angles in degrees, applied in the engine's Z, X, Y order.</summary>
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
}

public static class TransformPropertyNames
{
    /// <summary>Reads "localPosition.x", "localEulerAngles.y", "localScale.z" (also "position.x",
    /// "rotation.y"/"eulerAngles.y", "scale.z").</summary>
    public static bool TryParse(string? text, out TransformProperty property)
    {
        property = default;
        if (string.IsNullOrEmpty(text)) return false;
        int dot = text.LastIndexOf('.');
        if (dot <= 0 || dot != text.Length - 2) return false;
        var head = text.AsSpan(0, dot);
        int axis = char.ToLowerInvariant(text[^1]) switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 };
        if (axis < 0) return false;
        int group;
        if (head.SequenceEqual("localPosition") || head.SequenceEqual("position")) group = 0;
        else if (head.SequenceEqual("localEulerAngles") || head.SequenceEqual("eulerAngles") || head.SequenceEqual("rotation")) group = 1;
        else if (head.SequenceEqual("localScale") || head.SequenceEqual("scale")) group = 2;
        else return false;
        property = (TransformProperty)((group * 3) + axis);
        return true;
    }
}
