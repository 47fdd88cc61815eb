using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>The product button's lock for an item that an achievement unlocks: the locked icon, the lock
/// mark and the achievement's progress on the unlock label.</summary>
public class ProdButUnlockBehavior : ProductButtonBehavior
{
    public GameObject? lockedSprite;
    public UITexture? productIconSprite;
    public UIButton? buyButton;
    public UILabel? unlockLabel;

    public override void InitButtonBehavior() { }

    public override void UpdateButtonBehavior()
    {
        var item = productButton?.product;
        if (item is null) return;
        var achievement = item.unlockWithAchievement;
        if (achievement is not null && !achievement.IsCompleted())
        {
            if (item.buttonIconLocked is not null && productIconSprite is not null && IsAlive(productIconSprite)) productIconSprite.mainTexture = item.buttonIconLocked;
            SetActive(lockedSprite, true);
            if (buyButton is not null && IsAlive(buyButton)) buyButton.gameObject.SetActive(false);
            else Log.Warning("Hmm, this script really wants a buy button");
        }
        else SetActive(lockedSprite, false);
        if (achievement is not null && unlockLabel is not null)
            unlockLabel.text = achievement.unlockButtonText + "\n" + ProgressCount(achievement).ToString(CultureInfo.InvariantCulture)
                + "/" + achievement.targetEventCount.ToString(CultureInfo.InvariantCulture);
        if (item.isOwned()) SetActive(lockedSprite, false);
    }

    public void HandleLockClicked() { }

    /// <summary>The events counted for the achievement (its code + ".c"), 0 when none were.</summary>
    public static int ProgressCount(Achievement achievement) => KeychainPrefs.GetInt(achievement.code + ".c", 0);

    private static void SetActive(GameObject? go, bool on)
    {
        if (IsAlive(go)) go!.SetActive(on);
    }
}
