/*
 * Holds the keys that tie painted sprites to the widgets showing them: MenuIcons.AddAll registers
 * a picture under each name, and builders such as MenuKit pass the same constant when they create
 * a sprite.
 */
namespace Dunmorrow.Game.Content.UI;

/// <summary>Names of the menu screens' sprites in the interface atlas.</summary>
public static class MenuSprites
{
    public const string Gear = "IconGear";
    public const string Pause = "IconPause";
    public const string Play = "IconPlay";
    public const string Restart = "IconRestart";
    public const string Power = "IconPower";
    public const string Speaker = "IconSpeaker";
    public const string Music = "IconMusic";
    public const string Slash = "IconSlash";
    public const string Help = "IconHelp";
    public const string Missions = "IconMissions";
    public const string Check = "IconCheck";
    public const string Globe = "IconGlobe";
    public const string Tyre = "Tyre";
    public const string RoundButton = "RoundButton";
    public const string MenuPanel = "MenuPanel";
    public const string Ribbon = "Ribbon";
    /// <summary>
    /// The atlas key is "MenuCard", unlike the constant's own name, which matters when searching by
    /// text.
    /// </summary>
    public const string Card = "MenuCard";
    public const string SolidPill = "SolidPill";
}
