using System.Globalization;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;
using static Dunmorrow.Game.Content.UI.UpgradeWidgets;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development stand-in for the menus' upgrade screens until they exist: the U key opens, over the
/// game scene, a panel with the coin upgrades of the weapons that have one. A tab per weapon makes it
/// the weapon in hand; the weapon's upgrade panel shows its level (stars), the next level (the full
/// ring and its text) and the price, and its button buys the level with coins; below, the weapon's
/// statistics now and after the next level, as the thrown weapon works them out. Play goes on behind
/// it. DUNMORROW_DEV_UPGRADES (any value) opens it at start.
/// </summary>
public sealed class DevUpgradeOverlay : Behaviour
{
    public const string OpenVariable = "DUNMORROW_DEV_UPGRADES";
    public const KeyCode ToggleKey = KeyCode.U;

    private const int W = 440, H = 610, Pad = 20, StatRows = 3;
    private static readonly Color TabColor = new(0.2f, 0.24f, 0.32f);
    private static readonly Color TabSelectedColor = new(0.91f, 0.57f, 0.2f);

    public bool openAtStart;

    /// <summary>The panel object (with its activity notifier); shown while the overlay is open.</summary>
    public GameObject? panel;
    public GrenadeUpgradeDisplay? display;
    public readonly List<(GrenadeManager.GrenadeType type, UIButton button)> tabs = new();

    private UILabel? coinsLabel, nameLabel, levelLabel, weaponLabel;
    private readonly UILabel[] statNames = new UILabel[StatRows];
    private readonly UILabel[] statValues = new UILabel[StatRows];
    private GrenadeManager.GrenadeType selected;
    private int coinsShown = int.MinValue;
    private GrenadeManager.GrenadeType weaponShown = GrenadeManager.GrenadeType.None;

    public bool IsOpen => IsAlive(panel) && panel!.activeSelf;

    public GrenadeManager.GrenadeType Selected => selected;

    /// <summary>The panel is built the first time it opens, so a run that never opens it pays nothing.</summary>
    protected override void Start()
    {
        if (openAtStart) SetOpen(true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) SetOpen(!IsOpen);
        if (!IsOpen) return;
        int coins = InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins);
        if (coins != coinsShown)
        {
            coinsShown = coins;
            if (coinsLabel is not null) coinsLabel.text = coins.ToString("N0", CultureInfo.InvariantCulture) + " coins";
            if (IsAlive(display)) display!.UpdateDisplay(); // the price turns red or white
        }

        var weapons = GrenadeManager.instance;
        var inHand = IsAlive(weapons) ? weapons!.currentWeapon : GrenadeManager.GrenadeType.None;
        if (inHand != weaponShown)
        {
            weaponShown = inHand;
            if (weaponLabel is not null) weaponLabel.text = "In hand: " + GrenadeManager.NameOf(inHand) + "   (a tab puts that weapon in hand)";
        }
    }

    /// <summary>Opens on the weapon in hand when it has an upgrade, else on the weapon shown last.</summary>
    public void SetOpen(bool open)
    {
        if (open && panel is null) Build();
        if (!IsAlive(panel)) return;
        panel!.SetActive(open);
        if (!open) return;
        var weapons = GrenadeManager.instance;
        if (IsAlive(weapons) && weapons!.currentWeapon != selected && tabs.Exists(t => t.type == weapons.currentWeapon))
            Show(weapons.currentWeapon, putInHand: false);
        else Refresh();
    }

    /// <summary>Shows the weapon's upgrade and puts the weapon in the player's hand.</summary>
    public void Select(GrenadeManager.GrenadeType type) => Show(type, putInHand: true);

    private void Show(GrenadeManager.GrenadeType type, bool putInHand)
    {
        selected = type;
        foreach (var (tabType, button) in tabs) button.defaultColor = tabType == type ? TabSelectedColor : TabColor;

        if (IsAlive(display)) display!.SwitchGrenadeType(type);
        var weapons = GrenadeManager.instance;
        if (putInHand && IsAlive(weapons) && weapons!.currentWeapon != type) weapons.SwitchWeapon(type);
        Refresh();
    }

    /// <summary>Redraws the name, level and statistics of the selected weapon.</summary>
    public void Refresh()
    {
        var facade = IsAlive(GrenadeUpgradeManager.instance) ? GrenadeUpgradeManager.instance!.GetGrenadeUpgrade(selected) : null;
        var entry = facade?.UpgradeData;
        if (nameLabel is not null) nameLabel.text = facade?.grenadeName ?? "No upgrade for this weapon";
        int level = facade?.GetCurrentLevel() ?? 0;
        bool top = level >= GrenadeUpgradeManager.WEAPON_LEVELS;
        if (levelLabel is not null)
        {
            levelLabel.text = top
                ? "Level " + level.ToString(CultureInfo.InvariantCulture) + " (top level)"
                : "Level " + level.ToString(CultureInfo.InvariantCulture) + "   next: level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        var lines = entry is not null ? UpgradeStatPreview.For(entry) : new List<UpgradeStatPreview.Line>();
        // Only what the next level changes (the nuke's damage follows the wave and the built-in nuke
        // has no radius to raise); at the top level, what the weapon has.
        if (!top) lines.RemoveAll(static l => l.Now == l.Next);
        for (int i = 0; i < StatRows; i++)
        {
            bool shown = i < lines.Count;
            statNames[i].text = shown ? lines[i].Label : i == 0 && entry is not null ? "Nothing the thrown weapon uses changes" : "";
            statValues[i].text = !shown ? "" : top ? lines[i].Now : lines[i].Now + "  \u2192  " + lines[i].Next;
        }
    }

    private void Build()
    {
        var atlas = UpgradeAtlas.Build();
        var root = new GameObject("Upgrade UI Root", transform).AddComponent<UIRoot>();
        var rootPanel = root.gameObject.AddComponent<UIPanel>();
        rootPanel.depth = 50;
        var corner = new GameObject("Corner", root.transform);
        var anchor = corner.AddComponent<UIAnchor>();
        anchor.side = UIAnchor.Side.Right;
        anchor.pixelOffset = new Vector2(-W - 28, H / 2f);

        panel = new GameObject("Upgrade panel", corner.transform);
        panel.AddComponent<PanelActiveUtil>();
        var p = panel.transform;
        Sprite(atlas, "Frame", p, "RoundedPanel", W + 6, H + 6, new Vector2(-3, 3), Gold, depth: 0);
        Sprite(atlas, "Back", p, "RoundedPanel", W, H, Vector2.Zero, new Color(0.07f, 0.09f, 0.13f, 0.93f), depth: 1);
        Label("Title", p, "Weapon upgrades", 30, new Vector2(Pad, -16), new Color(1f, 0.86f, 0.55f), depth: 12);
        Label("Hint", p, "U closes", 16, new Vector2(W - Pad, -26), Dim, depth: 10, UIPivot.TopRight);
        Sprite(atlas, "Coin", p, UpgradeAtlas.Coin, 28, 28, new Vector2(Pad, -62), Color.white, depth: 2);
        coinsLabel = Label("Coins", p, "", 22, new Vector2(Pad + 38, -63), Color.white, depth: 10);

        BuildTabs(atlas, p);
        nameLabel = Label("Weapon name", p, "", 26, new Vector2(Pad, -160), Color.white, depth: 11);
        levelLabel = Label("Level", p, "", 19, new Vector2(Pad, -194), new Color(0.62f, 0.85f, 1f), depth: 10);

        var first = tabs.Count > 0 ? tabs[0].type : GrenadeManager.GrenadeType.Grenade;
        display = GrenadeUpgradeDisplayLayout.Build(atlas, p, new Vector2(Pad, -232), first, depth: 3);
        display.unlockLevelButton?.onClick.Add(Refresh);

        Sprite(atlas, "Rule", p, "White", W - 2 * Pad, 2, new Vector2(Pad, -464), new Color(0.3f, 0.34f, 0.42f), depth: 2);
        Label("Stats caption", p, "In play now  \u2192  after the next level", 16, new Vector2(Pad, -474), Dim, depth: 10);
        for (int i = 0; i < StatRows; i++)
        {
            float y = -502 - i * 28;
            statNames[i] = Label("Stat " + i, p, "", 19, new Vector2(Pad, y), Soft, depth: 10);
            statValues[i] = Label("Stat value " + i, p, "", 19, new Vector2(W - Pad, y), Color.white, depth: 10, UIPivot.TopRight);
        }

        weaponLabel = Label("In hand", p, "", 15, new Vector2(Pad, -H + 26), Dim, depth: 10);
        selected = first;
        if (tabs.Count > 0) Show(first, putInHand: false);
    }

    /// <summary>A tab for each weapon of the panel list that has an upgrade facade.</summary>
    private void BuildTabs(UIAtlas atlas, Transform parent)
    {
        var upgrades = UpgradeManager.instance;
        var facades = GrenadeUpgradeManager.instance;
        if (!IsAlive(upgrades) || !IsAlive(facades)) return;
        var types = new List<GrenadeManager.GrenadeType>();
        foreach (var type in upgrades!.GetHudDisplayUpgrades())
        {
            if (facades!.GetGrenadeUpgrade(type) is not null) types.Add(type);
        }

        if (types.Count == 0) return;
        const int gap = 10;
        int width = (W - 2 * Pad - gap * (types.Count - 1)) / types.Count;
        for (int i = 0; i < types.Count; i++)
        {
            var type = types[i];
            var button = Button(atlas, "Tab " + GrenadeManager.NameOf(type), parent, GrenadeManager.NameOf(type), width, 42,
                new Vector2(Pad + i * (width + gap), -100), TabColor, 19, depth: 4, out var caption);
            caption.color = Color.white;
            button.onClick.Add(() => Select(type));
            tabs.Add((type, button));
        }
    }

    /// <summary>The overlay the environment asks to open at start; every game scene has one behind the U key.</summary>
    public static DevUpgradeOverlay Create(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var overlay = new GameObject("DevUpgradeOverlay").AddComponent<DevUpgradeOverlay>();
        overlay.openAtStart = !string.IsNullOrEmpty(read(OpenVariable));
        return overlay;
    }
}
