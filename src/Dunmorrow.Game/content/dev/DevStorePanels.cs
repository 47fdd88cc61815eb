using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Developer shortcuts to the store panels the main menu's buttons open: H opens and closes the honey
/// panel (its prestige button opens the prestige panel), J the prestige panel, G the rotating coin
/// upgrade, B the bear-outfit shop, from any screen. DUNMORROW_DEV_PANEL ("honey", "prestige",
/// "rotating", "outfits") opens one at start, for screenshots.
/// </summary>
public sealed class DevStorePanels : Behaviour
{
    public const string OpenVariable = "DUNMORROW_DEV_PANEL";
    public const KeyCode HoneyKey = KeyCode.H;
    public const KeyCode PrestigeKey = KeyCode.J;
    public const KeyCode RotatingKey = KeyCode.G;
    public const KeyCode OutfitsKey = KeyCode.B;

    public StorePanels.Built? panels;
    public string openAtStart = "";

    protected override void Start()
    {
        switch (openAtStart)
        {
            case "honey": ToggleHoney(); break;
            case "prestige": TogglePrestige(); break;
            case "rotating": ToggleRotating(); break;
            case "outfits": ToggleOutfits(); break;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(HoneyKey)) ToggleHoney();
        if (Input.GetKeyDown(PrestigeKey)) TogglePrestige();
        if (Input.GetKeyDown(RotatingKey)) ToggleRotating();
        if (Input.GetKeyDown(OutfitsKey)) ToggleOutfits();
    }

    public void ToggleHoney()
    {
        if (panels is not null && IsAlive(panels.Honey)) panels.Honey.TogglePanel();
    }

    public void TogglePrestige()
    {
        if (panels is not null && IsAlive(panels.Prestige)) panels.Prestige.TogglePanel();
    }

    public void ToggleRotating()
    {
        if (panels is null || !IsAlive(panels.RotatingPanel)) return;
        panels.RotatingPanel.SetActive(!panels.RotatingPanel.activeSelf);
    }

    public void ToggleOutfits()
    {
        if (panels is null || !IsAlive(panels.Shop)) return;
        if (panels.Shop.IsShowing()) panels.Shop.OnCloseClicked();
        else panels.Shop.Show(true);
    }

    public static DevStorePanels Create(StorePanels.Built panels, Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var dev = new GameObject("DevStorePanels").AddComponent<DevStorePanels>();
        dev.panels = panels;
        dev.openAtStart = (read(OpenVariable) ?? "").Trim().ToLowerInvariant();
        return dev;
    }
}
