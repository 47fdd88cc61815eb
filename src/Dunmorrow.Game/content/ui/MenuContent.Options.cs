/*
 * Builds the options screen, the developer tuning panel and the gamepad help as three separate
 * objects under the same menu root. BuildOptions is the way in: it fills an OptionsPanel and
 * stores it in the Menu, adds the tuning panel when an environment variable asks for it, and ends
 * by building the gamepad help. Buttons carry a receiver object and a method name, so a click
 * becomes a call on the component that sits on that object. The options and help objects are
 * switched off while their parts are made and switched on once the component's fields are filled.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

public static partial class MenuContent
{
    /// <summary>Shows the options screen's "TUNING" button, which opens the developer tuning panel.</summary>
    public const string TuningVariable = "DUNMORROW_DEV_TUNING";

    /// <summary>
    /// The options screen (the message dialog's frame with the sound and music switches, the privacy
    /// policy, a log-out button that shows only for a signed-in player, and Close), the developer tuning
    /// panel behind the TUNING button, and the gamepad help.
    /// </summary>
    private static void BuildOptions(Transform root, Menu m)
    {
        // Off until every field below is set, because a component that wakes with its object would
        // otherwise find its labels and buttons missing.
        var go = UiKit.Node("OptionsPanel", root);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = OptionsDepth;
        MenuKit.Shade(go.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.55f), 0);
        var page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, 560, 430, 0, 0, Color.white, 1).transform;
        // The frame is 430 high, so its top edge is at 215; a 70-high plate centred at 209 spans
        // 174 to 244 and straddles that edge.
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 360, 70, 0, 209, Color.white, 2);
        var title = UiKit.Label(page, "Title", OptionsPanel.Title, 34, 0, 209, UiPalette.Cream, 3);
        var options = go.AddComponent<OptionsPanel>();
        options.titleLabel = title;
        options.BodyLabel = UiKit.Label(page, "Body", "", 20, 0, 160, UiPalette.Ink, 3, UIPivot.Center, UILabelEffect.None);

        Switch(page, "SoundSwitch", MenuSprites.Speaker, "SOUND", -110, ToggleMusic.ToggleType.Sounds);
        Switch(page, "MusicSwitch", MenuSprites.Music, "MUSIC", 110, ToggleMusic.ToggleType.Music);
        MenuKit.TextButton(page, "PrivacyButton", "PRIVACY POLICY", 300, 60, 0, -66, UiPalette.ButtonBlue, go, nameof(OptionsPanel.OpenPrivacyPolicy), 4, out _, 24);
        var logout = MenuKit.TextButton(page, "LogoutButton", "LOG OUT", 200, 56, -140, -120, UiPalette.MetalDark, go, nameof(OptionsPanel.Logout), 4, out _, 22);
        options.fbLogoutButton = logout.gameObject;
        logout.gameObject.SetActive(false);
        // The handler is given as a plain string here, not through nameof, so the compiler does
        // not check it: a rename of the method must be repeated in this line.
        var ok = MenuKit.TextButton(page, "OkButton", "Close", 210, 72, 0, -150, UiPalette.ButtonGreen, go, "OkClicked", 4, out var okLabel, 30);
        options.OkButton = ok.gameObject;
        options.okButtonLabel = okLabel;
        m.optionsPanel = options;

        // The variable is read once, while the menu is built, and any non-empty value counts, even
        // "0". Without it neither the button nor the panel exists.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TuningVariable)))
        {
            var tuning = BuildTuning(root);
            MenuKit.TextButton(page, "TuningButton", "TUNING", 130, 52, 180, -150, UiPalette.MetalDark, tuning.gameObject, nameof(SettingsManager.SettingsClicked), 4, out _, 20);
        }
        if (ResetButtonsShown()) BuildResetButtons(page);
        go.SetActive(true);
        // Hung on the root rather than on the options object, so the help can show while the
        // options are hidden; its panel depth is one above theirs.
        BuildGamePadHelp(root);
    }

    /// <summary>
    /// Builds one round switch from three layers: the button at depth 4, the icon at 5 and the
    /// slash at 6, so that the slash crosses the icon out. ToggleMusic gets the slash and the kind
    /// of sound it governs; this method does not set whether the slash shows.
    /// </summary>
    private static void Switch(Transform page, string name, string icon, string caption, float x, ToggleMusic.ToggleType type)
    {
        var button = UiKit.Sprite(page, name, MenuSprites.RoundButton, 110, 110, x, 84, UiPalette.Gold, 4);
        UiKit.Sprite(button.transform, "Icon", icon, 64, 64, 0, 2, Color.white, 5);
        var slash = UiKit.Sprite(button.transform, "Slash", MenuSprites.Slash, 84, 84, 0, 2, Color.white, 6);
        UiKit.Label(button.transform, "Caption", caption, 22, 0, -74, UiPalette.WoodDark, 5, UIPivot.Center, UILabelEffect.None);
        var toggle = button.gameObject.AddComponent<ToggleMusic>();
        toggle.myType = type;
        toggle.slash = slash;
        // The click reaches the switch's own OnClick; the button only tints it and takes the focus.
        button.gameObject.AddComponent<UIHitArea>();
        var tint = button.gameObject.AddComponent<UIButton>();
        tint.tweenTarget = button.gameObject;
        // Both tints are mixed from the button's own colour, 22% of the way to white and 30% of
        // the way to ink, so they follow a change of that colour.
        tint.hover = Color.Lerp(button.color, Color.white, 0.22f);
        tint.pressed = Color.Lerp(button.color, UiPalette.Ink, 0.3f);
    }

    /// <summary>The developer tuning panel: one slider row per registered tunable, with Reset, Apply and Close.</summary>
    private static SettingsManager BuildTuning(Transform root)
    {
        // This outer object carries the manager and receives the button messages, while the
        // visible panel is a child that slides. The two must stay apart, or the summary would
        // travel with the panel.
        var go = UiKit.Node("SettingsManager", root);
        go.AddComponent<UIPanel>().depth = TuningDepth;
        var panel = UiKit.Node("TuningPanel", go.transform);
        MenuKit.Shade(panel.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.6f), 0);
        MenuKit.Plate(panel.transform, "Back", 620, 520, 0, 0, 1);
        UiKit.Label(panel.transform, "Title", "TUNING", 34, 0, 222, UiPalette.Gold, 3);
        var manager = go.AddComponent<SettingsManager>();
        (string Name, string Class, string Field, float Min, float Max, float Default)[] rows =
        [
            ("Game speed", "GameController", "timeScale", 0.5f, 2f, 1.3f),
            ("Truck speed", "Truck", "defaultSpeed", 10f, 40f, 25f),
            ("Throw height max", "LaunchBombs", "maxYForce", 4f, 12f, 7f),
            ("Throw height min", "LaunchBombs", "minYForce", 1f, 5f, 2.5f),
            ("Blast radius", "Grenade", "defaultDamageRadius", 2f, 10f, 5f),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // Five rows land at 150, 86, 22, -42 and -106. A sixth would be at -170, which is the
            // top edge of the buttons below, so more rows need a smaller step or a taller plate.
            float y = 150 - (i * 64);
            UiKit.Label(panel.transform, "Name" + i, r.Name, 22, -280, y, UiPalette.Cream, 3, UIPivot.Left, UILabelEffect.None);
            var back = UiKit.Sliced(panel.transform, "Slider" + i, HudSprites.BarBack, 240, 26, 0, y, Color.white, 3);
            // The bar is 240 by 26 and the fill 232 by 18, which leaves a rim of 4 all round. The
            // left pivot at -116 keeps the fill's left end fixed as its width changes.
            var fill = UiKit.Sliced(back.transform, "Fill", HudSprites.BarFill, 232, 18, -116, 0, UiPalette.Gold, 4, UIPivot.Left);
            back.gameObject.AddComponent<UIHitArea>();
            var slider = back.gameObject.AddComponent<UISlider>();
            slider.foregroundWidget = fill;
            slider.backgroundWidget = back;
            var value = UiKit.Label(panel.transform, "Value" + i, "", 22, 200, y, Color.white, 3);
            var row = back.gameObject.AddComponent<SliderWidget>();
            row.settingName = r.Name;
            // The class and field are named as text, so renaming either one in the game code means
            // changing the table above too.
            row.className = r.Class;
            row.parameterName = r.Field;
            row.useFloats = true;
            row.minFloat = r.Min;
            row.maxFloat = r.Max;
            row.defaultFloat = r.Default;
            row.slider = slider;
            row.valueLabel = value;
            // Both row and slider are declared inside the loop, so each handler keeps its own
            // pair; declared outside, all sliders would drive the last row.
            slider.onChange.Add(() => row.OnSliderChange(slider.value));
        }
        MenuKit.TextButton(panel.transform, "ResetButton", "RESET", 160, 60, -190, -200, UiPalette.MetalDark, go, nameof(SettingsManager.ResetSettings), 4, out _, 24);
        MenuKit.TextButton(panel.transform, "ApplyButton", "APPLY", 160, 60, 0, -200, UiPalette.ButtonGreen, go, nameof(SettingsManager.ApplySettings), 4, out _, 24);
        MenuKit.TextButton(panel.transform, "CloseButton", "CLOSE", 160, 60, 190, -200, UiPalette.ButtonRed, go, nameof(SettingsManager.HideSettings), 4, out _, 24);
        // Stands to the right of the plate, whose edge is at 310, and hangs on the outer object so
        // it stays in place when the panel slides.
        var summary = UiKit.Node("Summary", go.transform, 420, -200);
        var template = UiKit.Label(summary.transform, "SummaryLine", "", 18, 0, 0, UiPalette.Cream, 3, UIPivot.Left);
        // This line is the label prefab handed to the manager, so it stays hidden itself.
        template.gameObject.SetActive(false);
        manager.settingsPanel = summary;
        manager.labelPrefab = template;
        // At -760 the 520-high plate has its top at -500, well below the -360 bottom edge of a
        // 720-high screen.
        var show = MenuKit.Slide(panel, V(0, -760), V(0, 0), 0.35f, Ease.OutCubic);
        manager.settingsPanelTween = show;
        return manager;
    }

    private static void BuildGamePadHelp(Transform root)
    {
        var go = UiKit.Node("GamePadHelp", root);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = OptionsDepth + 1;
        MenuKit.Shade(go.transform, "Shade", new Color(0.03f, 0.02f, 0.02f, 0.6f), 0);
        var page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, 620, 460, 0, 0, Color.white, 1).transform;
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 420, 70, 0, 224, Color.white, 2);
        var title = UiKit.Label(page, "Title", "", 32, 0, 224, UiPalette.Cream, 3);
        var picture = UiKit.Node("Picture", page, 0, 30).AddComponent<UITexture>();
        picture.depth = 3;
        // No texture is assigned here, so the widget stays disabled until there is a picture to
        // draw.
        picture.enabled = false;
        var help = go.AddComponent<GamePadHelp>();
        help.titleLabel = title;
        help.uiTexture = picture;
        var ok = MenuKit.TextButton(page, "OkButton", "SELECT", 220, 72, 0, -176, UiPalette.ButtonGreen, go, nameof(GamePadHelp.Hide), 4, out var okLabel, 30);
        help.OkButton = ok.gameObject;
        help.okButtonLabel = okLabel;
        go.SetActive(true);
    }
}
