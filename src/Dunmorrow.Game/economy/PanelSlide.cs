using Dunmorrow.Engine;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Economy;

/// <summary>The show and hide motion shared by the honey and prestige panels: a clip when the panel
/// has one, else at once, with the slide sound.</summary>
internal static class PanelSlide
{
    public const string SlideSound = "Sounds/GUI/SndGUI_slide2";

    /// <summary>Plays the clip when the player, the name and the clip exist; its length, or 0 for none.</summary>
    public static float Play(Animation? animation, string clip)
    {
        if (!EngineObject.IsAlive(animation) || string.IsNullOrEmpty(clip) || animation![clip] is not { } state) return 0f;
        animation.Play(clip);
        return state.length;
    }

    /// <summary>Waits the clip's length on the real clock (menus run while game time is frozen), then calls back.</summary>
    public static System.Collections.IEnumerator After(float seconds, Action done)
    {
        if (seconds > 0f) yield return new WaitForSecondsRealtime(seconds);
        done();
    }

    public static void PlaySound()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(SlideSound, false, 1f, false);
    }

    /// <summary>Every inventory label showing the kind reads its count again.</summary>
    public static void RefreshLabels(InventoryManager.ComsumableType kind)
    {
        foreach (var label in EngineObject.FindObjectsOfType<InventoryLabel>())
            if (label.consumableType == kind) label.UpdateInventory();
    }

    /// <summary>Enabled: white with a pressed colour of 0.8 grey. Disabled: grey at 0.7 alpha, also its
    /// disabled colour. The hover colour is the normal one; the button and its sprites change at once.</summary>
    public static void SetButtonState(UIButton button, bool enabled)
    {
        var normal = enabled ? new Color(1f, 1f, 1f, 1f) : new Color(0.5f, 0.5f, 0.5f, 0.7f);
        button.disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.7f);
        button.pressed = enabled ? new Color(0.8f, 0.8f, 0.8f, 1f) : normal;
        button.hover = normal;
        button.defaultColor = normal;
        foreach (var sprite in button.GetComponentsInChildren<UISprite>(true)) sprite.color = normal;
        button.isEnabled = enabled;
        var hit = button.hitArea;
        if (hit is not null) hit.enabled = enabled;
        button.UpdateColor(true);
    }
}
