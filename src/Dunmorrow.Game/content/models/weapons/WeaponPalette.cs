/*
 * Holds the fixed colours that the weapon meshes are built from, plus the set of tints for a
 * tinted body. The colours belong in the mesh vertices, because WeaponModels draws each kind with
 * one shared white material, so a new shade needs no new material. WeaponModels caches each kind's
 * meshes after the first request, and WeaponModels.Build hands out a clone of BombTints, so a
 * weapon that edits its own tint list leaves this one unchanged.
 */
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.Models.ModelKit;

namespace Dunmorrow.Game.Content.Models.Weapons;

/// <summary>The weapons' colours: saturated, so each kind reads at a glance across the road.</summary>
internal static class WeaponPalette
{
    public static readonly Color Olive = Rgb(92, 130, 36);
    /// <summary>
    /// The dark partner of a colour is a separate literal, not computed from it: here 54, 78, 20 is
    /// roughly 0.6 of Olive's 92, 130, 36. Changing a base colour therefore leaves its dark shade
    /// behind, and both need editing to keep the contrast.
    /// </summary>
    public static readonly Color OliveDark = Rgb(54, 78, 20);
    public static readonly Color Steel = Rgb(190, 194, 202);
    public static readonly Color SteelDark = Rgb(110, 114, 124);
    public static readonly Color Brass = Rgb(245, 196, 40);
    public static readonly Color DynamiteRed = Rgb(222, 30, 22);
    public static readonly Color Tape = Rgb(30, 30, 34);
    public static readonly Color Fuse = Rgb(244, 232, 200);
    public static readonly Color Spark = Rgb(255, 214, 60);
    public static readonly Color Flame = Rgb(255, 120, 10);
    /// <summary>
    /// Keeps Flame's full red and raises green from 120 to 220, which turns the orange into yellow.
    /// </summary>
    public static readonly Color FlameCore = Rgb(255, 220, 50);
    public static readonly Color RockGrey = Rgb(128, 122, 116);
    public static readonly Color RockDark = Rgb(86, 82, 78);
    public static readonly Color Grip = Rgb(214, 36, 26);
    public static readonly Color Glass = Rgb(30, 170, 70);
    public static readonly Color GlassDark = Rgb(16, 110, 44);
    public static readonly Color Rag = Rgb(240, 232, 212);
    public static readonly Color Hay = Rgb(240, 192, 60);
    public static readonly Color HayLight = Rgb(255, 222, 110);
    public static readonly Color HayBurnt = Rgb(196, 120, 34);
    public static readonly Color Twine = Rgb(150, 60, 24);
    public static readonly Color DartRed = Rgb(230, 30, 40);
    public static readonly Color DartYellow = Rgb(255, 210, 20);
    public static readonly Color DartBlue = Rgb(30, 110, 240);
    public static readonly Color PlungerRed = Rgb(210, 22, 26);
    public static readonly Color Wood = Rgb(168, 108, 52);
    public static readonly Color WoodDark = Rgb(110, 66, 30);
    /// <summary>
    /// Also the first entry of BombTints. Static fields are initialised from top to bottom, so this
    /// must stay above that array; below it, the array would pick up the colour's default value
    /// instead.
    /// </summary>
    public static readonly Color BombBlack = Rgb(32, 32, 38);
    public static readonly Color BombCap = Rgb(120, 122, 130);
    public static readonly Color BombletOrange = Rgb(250, 100, 16);
    public static readonly Color NukeBody = Rgb(70, 84, 64);
    public static readonly Color NukeStripe = Rgb(255, 214, 0);
    public static readonly Color NukeFin = Rgb(44, 48, 44);
    public static readonly Color BossRed = Rgb(196, 20, 24);
    public static readonly Color Black = Rgb(20, 20, 22);
    public static readonly Color Gold = Rgb(255, 204, 30);
    public static readonly Color GoldDark = Rgb(214, 150, 10);
    public static readonly Color KitRed = Rgb(214, 30, 24);
    public static readonly Color White = Rgb(246, 246, 246);
    public static readonly Color CrossRed = Rgb(230, 20, 30);
    public static readonly Color FencePost = Rgb(70, 72, 80);
    public static readonly Color Insulator = Rgb(236, 236, 228);
    public static readonly Color Bolt = Rgb(255, 226, 0);
    public static readonly Color BarrelBlue = Rgb(24, 84, 200);
    public static readonly Color BarrelBlueDark = Rgb(14, 52, 140);
    public static readonly Color Oil = Rgb(16, 14, 18);
    public static readonly Color Ruby = Rgb(236, 20, 90);
    /// <summary>
    /// Lifts Ruby's green from 20 to 120 and its blue from 90 to 170, so the light shade moves
    /// towards pink rather than just getting brighter.
    /// </summary>
    public static readonly Color RubyLight = Rgb(255, 120, 170);
    public static readonly Color HammerHead = Rgb(150, 160, 178);
    public static readonly Color Leather = Rgb(120, 62, 30);

    /// <summary>The random tints an armed bomb can take: dark enough to read as a bomb, bright enough to differ.</summary>
    public static readonly Color32[] BombTints =
    [
        (Color32)BombBlack,
        (Color32)Rgb(120, 18, 24),
        (Color32)Rgb(20, 44, 130),
        (Color32)Rgb(24, 96, 36),
        (Color32)Rgb(96, 30, 120),
    ];
}
