/*
 * Holds the shared colours that interface builders pass to their widgets as tints. Components are
 * red, green, blue and alpha from 0 to 1. A change here reaches each widget built with that
 * colour, but not the separate set in UpgradeWidgets, whose Gold and Ink have other values.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Content.UI;

/// <summary>The interface's colours: warm wood and cream panels, gold accents, strong readable text.</summary>
public static class UiPalette
{
    /// <summary>
    /// Also the colour UiKit.Button blends a quarter of the way towards for the pressed look, so a
    /// lighter value weakens that feedback.
    /// </summary>
    public static readonly Color Ink = new(0.09f, 0.06f, 0.05f, 1f);
    /// <summary>
    /// An alpha below 1 lets what lies behind show through.
    /// </summary>
    public static readonly Color Shade = new(0.05f, 0.04f, 0.05f, 0.62f);
    public static readonly Color PillBack = new(0.11f, 0.08f, 0.07f, 0.72f);
    public static readonly Color PillEdge = new(1f, 0.8f, 0.38f, 0.9f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);
    public static readonly Color GoldDark = new(0.72f, 0.45f, 0.06f, 1f);
    public static readonly Color Cream = new(1f, 0.95f, 0.82f, 1f);
    public static readonly Color Wood = new(0.55f, 0.33f, 0.17f, 1f);
    public static readonly Color WoodDark = new(0.33f, 0.19f, 0.09f, 1f);
    public static readonly Color HealthHigh = new(0.38f, 0.86f, 0.28f, 1f);
    public static readonly Color HealthLow = new(0.93f, 0.2f, 0.15f, 1f);
    public static readonly Color HeartRed = new(0.93f, 0.17f, 0.22f, 1f);
    public static readonly Color GemGreen = new(0.2f, 0.9f, 0.65f, 1f);
    public static readonly Color ButtonGreen = new(0.32f, 0.74f, 0.24f, 1f);
    public static readonly Color ButtonRed = new(0.86f, 0.27f, 0.2f, 1f);
    public static readonly Color ButtonBlue = new(0.24f, 0.55f, 0.88f, 1f);
    public static readonly Color Selected = new(1f, 0.84f, 0.26f, 1f);
    public static readonly Color BossPurple = new(0.62f, 0.22f, 0.8f, 1f);
    public static readonly Color Metal = new(0.62f, 0.65f, 0.7f, 1f);
    public static readonly Color MetalDark = new(0.32f, 0.34f, 0.39f, 1f);
}
