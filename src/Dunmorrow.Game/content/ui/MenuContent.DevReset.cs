using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

public static partial class MenuContent
{
    /// <summary>The reset controls show in debug builds, or with the developer tuning option set.</summary>
    public static bool ResetButtonsShown(Func<string, string?>? read = null)
    {
#if DEBUG
        return true;
#else
        read ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(read(TuningVariable));
#endif
    }

    /// <summary>Two small developer controls at the options page's top corners: reset coins, reset
    /// upgrades. The kit binds a click by message; each is then bound to the control on its own button.</summary>
    private static void BuildResetButtons(Transform page)
    {
        var coins = MenuKit.TextButton(page, "ResetCoinsButton", "RESET COINS", 170, 44, -180, 162, UiPalette.ButtonRed, page.gameObject, nameof(ResetCoinsButton.OnClick), 4, out _, 18);
        var coinsReset = coins.gameObject.AddComponent<ResetCoinsButton>();
        coins.onClick.Set(coinsReset.OnClick);
        var upgrades = MenuKit.TextButton(page, "ResetUpgradesButton", "RESET UPGRADES", 170, 44, 180, 162, UiPalette.ButtonRed, page.gameObject, nameof(ResetUpgradesButton.OnClick), 4, out _, 18);
        var upgradesReset = upgrades.gameObject.AddComponent<ResetUpgradesButton>();
        upgrades.onClick.Set(upgradesReset.OnClick);
    }
}
