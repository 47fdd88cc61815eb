/*
 * Labels a tween when TweenModule rents it out; Tweens picks the label to match the fields it
 * fills.
 */
namespace Dunmorrow.Engine;

/// <summary>What a tween writes each step.</summary>
internal enum TweenKind
{
    None,
    MoveLocal,
    MoveWorld,
    RotateEuler,
    RotateQuaternion,
    ScaleLocal,
    WidgetColor,
    WidgetAlpha,
    PanelAlpha,
    MaterialColor,
    FloatProperty,
    FloatValue,
    ColorProperty,
    ShakePosition,
    ShakeRotation,
    YoyoRotation,
    Driver,
}
