/*
 * Builds the layers that cover the HUD and its popups, all in one panel whose depth lies above
 * both and below the dialogs. Everything is created up front and handed to the HudDisplay, with
 * the flash, the sign and the hand starting out disabled, inactive or transparent. Within the
 * panel the backdrops are lowest, then the flash, then the sign and the hand. Tweens for the flash
 * and the sign run on real time, those for the hand on game time.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

public static partial class HudContent
{
    /// <summary>The full-screen layers (nuke flash, the toolbox and pause backdrops), the game-over
    /// sign, the swipe hand and the crate reward's place.</summary>
    private static void BuildOverlays(Transform parent, HudDisplay hud)
    {
        var overlay = Panel(parent, "Overlays", BackdropDepth).transform;

        var flash = UiKit.FullScreen(UiKit.Sprite(overlay, "NukeFlash", HudSprites.White, 1280, 720, 0, 0, Color.white, 0));
        var fade = UiKit.Tween<TweenAlpha>(flash.gameObject, 1.4f, Ease.InQuad, gameTime: false);
        fade.from = 1f;
        fade.to = 0f;
        // An opaque white sprite over the whole screen would hide the game, so it stays off until
        // a flash is wanted.
        flash.enabled = false;
        hud.nukeFlash = flash;

        hud.darkBgSprite = Backdrop(overlay, "ToolboxBackdrop", out var blocker);
        hud.darkBgButton = blocker;
        hud.darkBgSprite2 = Backdrop(overlay, "PauseBackdrop", out var blocker2);
        hud.darkBgButton2 = blocker2;

        var sign = UiKit.Sprite(overlay, "GameOverSign", HudSprites.GameOverSign, 440, 146, 0, 70, Color.white, 5);
        var grow = UiKit.Tween<TweenScale>(sign.gameObject, 0.55f, Ease.OutBack, gameTime: false);
        grow.from = Vector3.Zero;
        grow.to = Vector3.One;
        // Two whole turns about the upright axis, slowing to a stop facing the player:
        // (2.0² - 0.4²) / (2 × 0.96) = 2 turns.
        var spin = sign.gameObject.AddComponent<SlowingSpin>();
        // Slowing from 2 to 0.4 turns a second at 0.96 takes about 1.67 seconds. The sign reaches
        // full size after 0.55, so most of the spin is seen at full size.
        spin.rotationsPerSecond = new Vector3(0f, 2f, 0f);
        spin.rotationSlowDownPerSecond = new Vector3(0f, 0.96f, 0f);
        spin.speedAtWhichToTriggerMessage = 0.4f;
        spin.ignoreTimeScale = true;
        spin.target = sign.gameObject;
        spin.functionName = "GameOverSignSettled";
        hud.gameOverTween = grow;
        sign.gameObject.SetActive(false);

        var hand = UiKit.Sprite(overlay, "SwipeHand", HudSprites.Hand, 96, 96, 150, -210, Color.white, 6);
        hand.alpha = 0f;
        var move = UiKit.Tween<TweenPosition>(hand.gameObject, 1.1f, Ease.InOutQuad, gameTime: true);
        move.from = new Vector3(150, -250, 0);
        move.to = new Vector3(150, -20, 0);
        // Lasts as long as the move, so when both start together the hand is gone just as it
        // reaches the top of its 230-pixel swipe.
        var show = UiKit.Tween<TweenAlpha>(hand.gameObject, 1.1f, Ease.InQuad, gameTime: true);
        show.from = 1f;
        show.to = 0f;
        hud.handSprite = hand;

        var crate = UiKit.Node("CratePopup", overlay, 0, 40);
        hud.cratePopup = crate.AddComponent<CrateItemPopup>();
    }

    /// <summary>
    /// Makes a black layer at 60% opacity, at depth -1 so the panel's other sprites draw over it.
    /// The hit area sits on the same object but is returned separately, since the HUD keeps picture
    /// and hit area in different fields.
    /// </summary>
    private static UISprite Backdrop(Transform parent, string name, out UIHitArea blocker)
    {
        var dark = UiKit.FullScreen(UiKit.Sprite(parent, name, HudSprites.White, 1280, 720, 0, 0, new Color(0f, 0f, 0f, 0.6f), -1));
        blocker = dark.gameObject.AddComponent<UIHitArea>();
        return dark;
    }
}
