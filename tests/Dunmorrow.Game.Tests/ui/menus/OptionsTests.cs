/*
 * Covers the options screen and the developer tuning rows at two levels. The screen tests run the
 * whole game through MenuRig and tap real controls, then read the sound manager, the recorded
 * links or the message box. The tuning tests build single rows or a small settings panel over
 * CoreHost, where a row turns a slider position into a value, stores it in Prefs and writes it to
 * a named static field when applied. Process-wide state that they change, such as the environment
 * variable and the game speed, is put back in a finally block.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Tests.UI.Menus;

/// <summary>The options screen's switches and link, and the developer tuning rows.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Inactive switches are searched too, and Single throws unless exactly one switch has the
    /// type.
    /// </summary>
    private static ToggleMusic Switch(OptionsPanel options, ToggleMusic.ToggleType type)
        => options.GetComponentsInChildren<ToggleMusic>(true).Single(t => t.myType == type);

    [Fact]
    public void The_options_open_over_the_main_menu_without_freezing_the_game_and_the_back_key_closes_them()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        float speed = Time.timeScale;
        r.Tap(r.Menu.mainMenuRoot!.transform.Find("BottomLeft/OptionsButton"));
        var options = r.Menu.optionsPanel!;
        Assert.True(options.IsShowing());
        Assert.Equal(OptionsPanel.Title, options.titleLabel!.text);
        Assert.Equal(speed, Time.timeScale);
        r.Back();
        Assert.False(options.IsShowing());
        // The same key press must not also reach the menu underneath and raise its message box.
        Assert.False(Dialog.Instance!.IsShowing());
    }

    [Fact]
    public void The_switches_follow_the_stored_settings_and_the_privacy_link_opens_the_web_page()
    {
        using var r = new MenuRig();
        r.ToMainMenu();
        r.Menu.OptionsClicked();
        r.Frames(2);
        var options = r.Menu.optionsPanel!;
        var music = Switch(options, ToggleMusic.ToggleType.Music);
        var sound = Switch(options, ToggleMusic.ToggleType.Sounds);
        var manager = SoundManager.instance!;
        // The slash marks a switch that is off, so a disabled slash means that music is on.
        Assert.False(music.slash!.enabled);

        // Music on, but between tracks: the click turns it off, as the switch showed it on.
        manager.musicSource!.Stop();
        r.Tap(music);
        Assert.False(manager.MusicEnabled());
        Assert.True(music.slash.enabled);
        r.Tap(music);
        Assert.True(manager.MusicEnabled());
        Assert.False(music.slash.enabled);

        r.Tap(sound);
        Assert.False(manager.SoundEnabled());
        Assert.True(sound.slash!.enabled);
        Assert.True(r.Log.HasWarning("Turn sound off!"));
        r.Tap(sound);
        Assert.True(manager.SoundEnabled());

        r.Tap(options.transform.Find("Frame/PrivacyButton"));
        // The test host's opener records addresses, so they can be read back here. The cast fails
        // if another opener is installed.
        var opened = ((RecordingUrlOpener)r.Host.Application.UrlOpener).Opened;
        Assert.Single(opened);
        Assert.Equal(("https", "/privacy"), (opened[0].Scheme, opened[0].AbsolutePath));
    }

    [Fact]
    public void With_the_developer_option_the_game_scene_builds_whole_and_both_reset_controls_ask_first()
    {
        // The variable belongs to the whole process, so its earlier value is kept for the finally
        // block; restoring null removes it. It is set before the rig is made because the menu is
        // built while the game boots.
        string? before = Environment.GetEnvironmentVariable(Dunmorrow.Game.Content.UI.MenuContent.TuningVariable);
        Environment.SetEnvironmentVariable(Dunmorrow.Game.Content.UI.MenuContent.TuningVariable, "1");
        try
        {
            using var r = new MenuRig();
            r.ToMainMenu();
            // What the scene builds after the menu is there too.
            Assert.True(EngineObject.IsAlive(Dunmorrow.Game.Weapons.UltimateManager.instance), "the scene stopped before the ultimates");
            Assert.NotEmpty(Dunmorrow.Game.Weapons.GrenadeManager.instance!.grenadesAvail[Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType.Grenade]);
            r.Menu.OptionsClicked();
            r.Frames(2);
            var page = r.Menu.optionsPanel!.transform.Find("Frame")!;
            r.Tap(page.Find("ResetCoinsButton"));
            Assert.Equal("Reset Coins?", Dialog.Instance!.titleLabel!.text);
            // Answering No closes the first question, so the next title must come from the second
            // control.
            r.Tap(Dialog.Instance.noButton);
            r.Tap(page.Find("ResetUpgradesButton"));
            Assert.Equal("Reset Upgrades?", Dialog.Instance.titleLabel.text);
        }
        finally
        {
            Environment.SetEnvironmentVariable(Dunmorrow.Game.Content.UI.MenuContent.TuningVariable, before);
        }
    }

    /// <summary>
    /// Builds a tuning row on a fresh object. The limits and default go to the float or the int
    /// fields according to floats; for ints they are cast, which drops any fraction.
    /// </summary>
    private static SliderWidget Row(string className, string field, bool floats, float min, float max, float def)
    {
        var go = new GameObject("Row");
        // The object stays inactive until the fields are set, so that the row starts up with its
        // names, range and default in place.
        go.SetActive(false);
        go.AddComponent<UISlider>();
        var row = go.AddComponent<SliderWidget>();
        row.settingName = "Test " + className + "." + field;
        row.className = className;
        row.parameterName = field;
        row.useFloats = floats;
        if (floats)
        {
            (row.minFloat, row.maxFloat, row.defaultFloat) = (min, max, def);
        }
        else
        {
            (row.minInt, row.maxInt, row.defaultInt) = ((int)min, (int)max, (int)def);
        }
        row.valueLabel = new GameObject("Value").AddComponent<UILabel>();
        go.SetActive(true);
        return row;
    }

    [Fact]
    public void A_tuning_row_stores_its_value_and_writes_only_a_registered_field()
    {
        using var h = new CoreHost();
        float speed = GameController.timeScale;
        try
        {
            var ints = Row("Truck", "notATunable", floats: false, 0, 10, 3);
            Assert.Equal(3, ints.currIntValue);
            // Position 0.55 in the range 0 to 10 is 5.5, which an int row cuts to 5. The label
            // still shows one decimal.
            ints.OnSliderChange(0.55f);
            Assert.Equal((5, "5.0"), (ints.currIntValue, ints.valueLabel!.text));
            ints.ApplyChanges();
            // The value is stored under "qx" plus the setting name even though no field by that
            // name can be written.
            Assert.Equal(5, Prefs.GetInt("qxTest Truck.notATunable"));
            Assert.True(h.Log.HasWarning("Couldn't find field for parameter notATunable on class Truck"));

            // System.Environment.ExitCode is a real, writable static property. The row must refuse
            // it, because a class name in a row may not reach any type that the runtime can find;
            // otherwise the exit code would become 5.
            var anyType = Row("System.Environment", "ExitCode", floats: true, 0, 5, 1);
            anyType.OnSliderChange(1f);
            anyType.ApplyChanges();
            Assert.True(h.Log.HasWarning("Couldn't find type for class System.Environment"));
            Assert.Equal(0, Environment.ExitCode);

            var game = Row("GameController", "timeScale", floats: true, 0.5f, 2f, 1.3f);
            // Halfway from 0.5 to 2 is 0.5 + 0.5 x 1.5 = 1.25, the value expected after the apply.
            game.OnSliderChange(0.5f);
            Assert.Equal(speed, GameController.timeScale);   // moving the slider writes nothing
            game.ApplyChanges();
            Assert.Equal(1.25f, GameController.timeScale);
            Assert.Equal(1.25f, Prefs.GetFloat("qxTest GameController.timeScale"));
            // Loading again reads the stored value back without writing the field.
            GameController.timeScale = speed;
            game.Load();
            Assert.Equal((1.25f, speed), (game.currFloatValue, GameController.timeScale));
            // Reset puts the default 1.3 in the row alone; the stored 1.25 stays.
            game.Reset();
            Assert.Equal(1.3f, game.currFloatValue);
            Assert.Equal(1.25f, Prefs.GetFloat("qxTest GameController.timeScale"));
        }
        finally
        {
            // The game speed is static and would carry over into later tests.
            GameController.timeScale = speed;
        }
    }

    [Fact]
    public void Applying_the_tuning_panel_twice_leaves_two_columns_of_summary_lines()
    {
        using var h = new CoreHost();
        var go = new GameObject("SettingsManager");
        go.SetActive(false);
        var manager = go.AddComponent<SettingsManager>();
        var summary = new GameObject("Summary", go.transform);
        var template = new GameObject("Line", summary.transform).AddComponent<UILabel>();
        template.gameObject.SetActive(false);
        manager.settingsPanel = summary;
        manager.labelPrefab = template;
        for (int i = 0; i < 2; i++) Row("Truck", "nothing" + i, floats: false, 0, 4, i).transform.SetParent(go.transform, false);
        go.SetActive(true);
        h.Frames(2);
        manager.ApplySettings();
        manager.ApplySettings();
        var lines = summary.GetComponentsInChildren<UILabel>().Where(l => l != template).ToList();
        // Two rows applied twice leave four lines. The first two follow the order of the rows, and
        // the third starts again at the local position of the first.
        Assert.Equal(4, lines.Count);
        Assert.Equal(["Test Truck.nothing0: 0", "Test Truck.nothing1: 1"], lines.Take(2).Select(l => l.text));
        Assert.Equal(lines[0].transform.localPosition, lines[2].transform.localPosition);
    }
}
