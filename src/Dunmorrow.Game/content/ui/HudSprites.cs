/*
 * Gives the sprite names one place in code, so a misspelt constant fails to compile where a
 * misspelt literal would not. The values are the lookup keys: change one only together with the
 * sprite's name in the atlas.
 */
namespace Dunmorrow.Game.Content.UI;

/// <summary>Names of the interface's own sprites in the HUD atlas (the weapon icons use the weapon
/// manager's icon names).</summary>
public static class HudSprites
{
    public const string Coin = "Coin";
    public const string Gem = "Gem";
    public const string Honey = "Honey";
    public const string Heart = "Heart";
    /// <summary>
    /// Some values differ from their constant's name, as here, so search the atlas by the value.
    /// </summary>
    public const string Bear = "BearIcon";
    public const string Boss = "BossIcon";
    public const string Wave = "WaveIcon";
    public const string Lock = "Lock";
    public const string NewBadge = "NewBadge";
    public const string Star = "Star";
    public const string Hand = "Hand";
    public const string ArrowLeft = "ArrowLeft";
    public const string ArrowRight = "ArrowRight";
    public const string Glow = "Glow";
    public const string ButtonActive = "ButtonActive";
    public const string ButtonInactive = "ButtonInactive";
    public const string Pill = "HudPill";
    public const string DialogFrame = "DialogFrame";
    public const string DialogHeader = "DialogHeader";
    public const string BigButton = "BigButton";
    public const string BarBack = "BarBack";
    public const string BarFill = "BarFill";
    public const string Vignette = "DamageVignette";
    public const string SignBoard = "SignBoard";
    public const string Radial = "Radial";
    public const string GameOverSign = "GameOverSign";
    /// <summary>
    /// Plain white takes on whatever tint it is given; the nuke flash and the dark backdrops both
    /// stretch it over the screen.
    /// </summary>
    public const string White = "White";
}
