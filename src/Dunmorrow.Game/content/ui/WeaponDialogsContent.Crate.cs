using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.UI.Hud;
using HudDisplay = Dunmorrow.Game.UI.Hud.Hud;

namespace Dunmorrow.Game.Content.UI;

public static partial class WeaponDialogsContent
{
    /// <summary>The crate's size over the truck (the bears' crate mesh is half a unit wide).</summary>
    public const float CrateScale = 2.8f;

    private static readonly Lazy<Mesh> Plank = new(() => new ModelKit()
        .Box(new Vector3(0.5f, 0.12f, 0.06f), ModelKit.Rgb(190, 130, 64), Vector3.Zero)
        .Box(new Vector3(0.52f, 0.03f, 0.07f), ModelKit.Rgb(120, 76, 34), new Vector3(0f, 0.045f, 0f))
        .Bake("Popup crate plank"));

    /// <summary>The 3D crate of the reward: the whole crate, and its planks that burst apart.</summary>
    private static void BuildPopupCrate()
    {
        var go = new GameObject("PopupCrate");
        go.SetActive(false);
        // The pulse works on the root's scale; the model's size is its child's.
        var model = new GameObject("Model", go.transform);
        model.transform.localScale = new Vector3(CrateScale, CrateScale, CrateScale);
        var whole = new GameObject("Whole", model.transform);
        whole.AddComponent<MeshFilter>().sharedMesh = BearBikes.Crate.Value;
        var wholeRenderer = whole.AddComponent<MeshRenderer>();
        wholeRenderer.sharedMaterial = BearLook.GearMaterial;

        var debris = new GameObject("Debris", model.transform);
        var exploder = debris.AddComponent<ModelExploder>();
        exploder.timeBeforeCleanup = 1.5f;
        exploder.maxXForce = 0.4f;
        exploder.maxYForce = 3f;
        exploder.maxZForce = 2f;
        for (int i = 0; i < 8; i++)
        {
            var plank = new GameObject("Plank" + i, debris.transform);
            float side = i % 2 == 0 ? 1f : -1f;
            plank.transform.localPosition = i < 4 ? new Vector3(0f, (i / 2) * 0.25f - 0.12f, side * 0.24f) : new Vector3(side * 0.24f, ((i - 4) / 2) * 0.25f - 0.12f, 0f);
            if (i >= 4) plank.transform.localRotation = QuaternionExt.Euler(0f, 90f, 0f);
            // The side planks fit between the front and back ones: no two pieces overlap when they turn solid.
            if (i >= 4) plank.transform.localScale = new Vector3(0.76f, 1f, 1f);
            plank.AddComponent<MeshFilter>().sharedMesh = Plank.Value;
            plank.AddComponent<MeshRenderer>().sharedMaterial = BearLook.GearMaterial;
            plank.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.12f, 0.06f);
            var body = plank.AddComponent<Rigidbody>();
            body.mass = 0.3f;
            body.isKinematic = true;
        }

        var move = go.AddComponent<TweenPosition>();
        move.ease = Ease.OutBack;
        move.ignoreTimeScale = false;
        move.enabled = false;
        var grow = go.AddComponent<TweenScale>();
        grow.ignoreTimeScale = false;
        grow.style = WidgetTween.Style.PingPong;
        grow.enabled = false;
        var spin = go.AddComponent<UISpinner>();
        spin.rotationsPerSecond = new Vector3(0f, 0.35f, 0f);
        spin.ignoreTimeScale = false;
        spin.enabled = false;
        var crate = go.AddComponent<PopupCrate>();
        crate.exploder = exploder;
        crate.nonExplodeRenderer = wholeRenderer;
        crate.audioSource = go.AddComponent<AudioSource>();
        crate.audioSource.playOnAwake = false;
        go.SetActive(true);
    }

    /// <summary>The icon of an icon reward and its count, with their pulse and flight, and the tap
    /// area over the crate.</summary>
    private static void BuildCratePopupIcon(HudDisplay hud)
    {
        var popup = hud.cratePopup;
        if (popup is null) return;
        var go = popup.gameObject;
        var visuals = UiKit.Node("Visuals", go.transform);
        UiKit.Sprite(visuals.transform, "Glow", HudSprites.Glow, 200, 200, 0, 0, new Color(1f, 0.86f, 0.35f, 0.6f), 20);
        var icon = UiKit.Sprite(visuals.transform, "Icon", "WeaponSlot_Rock", 120, 120, 0, 0, Color.white, 21);
        popup.crateSprite = icon;
        popup.numLabel = UiKit.Label(visuals.transform, "Count", "", 34, 50, -50, Color.white, 22);
        popup.spriteVisuals = visuals;
        var pulse = UiKit.Tween<TweenScale>(icon.gameObject, 0.35f, Ease.OutBack, gameTime: true);
        pulse.to = Vector3.One;
        popup.scaleTween = pulse;
        var flight = UiKit.Tween<TweenPosition>(go, CrateItemPopup.FlightSeconds, Ease.InQuad, gameTime: true);
        popup.moveOutTween = flight;
        // The tap target over the crate: the toolkit sends its tap to the popup's OnClick. No button on
        // it, so a throw's swipe that ends over the crate still throws.
        popup.tapArea = go.AddComponent<UIHitArea>();
        popup.tapArea.fitWidget = false;
        popup.tapArea.size = new Vector2(420f, 360f);
        popup.tapArea.center = new Vector2(0f, -40f);
        popup.audioSource = go.AddComponent<AudioSource>();
        popup.audioSource.playOnAwake = false;
        // The popup took its look at creation: set it up again now that it has one.
        popup.tapArea.enabled = false;
        visuals.transform.localScale = Vector3.Zero;
        icon.enabled = false;
        popup.numLabel.enabled = false;
    }
}
