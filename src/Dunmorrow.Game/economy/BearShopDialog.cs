using Dunmorrow.Engine;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The bear-outfit shop: a modal dialog with a button for every outfit of the catalogue (a preview
/// head, the name and the price in gems) and a random button. Outfits are bought with gems; the one
/// chosen, or the random rotation, is what the bears of the next waves wear.
/// </summary>
public class BearShopDialog : Dialog
{
    public const string SelectSound = "Sounds/GUI/SndGUI_select";

    public static BearShopDialog? instance;

    /// <summary>One outfit button (scene data).</summary>
    public GameObject? bearShopButtonPrefab;

    /// <summary>The grid that lays the buttons out (scene data).</summary>
    public UIGrid? uiGrid;

    public readonly List<BearShopButton> shopButtonList = new();

    private bool setup;

    public bool IsSetUp => setup;

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    /// <summary>Each showing: the analytics event, the current prices and the ownership marks.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (!IsShowing()) return;
        StatsTracking.logEvent("open_bear_shop", null, null);
        BearOutfits.RefreshBearPrices();
        UpdateButtons();
    }

    /// <summary>Once, after the first showing: a button per outfit of the catalogue, in order.</summary>
    protected override void Start() => SetUpOutfits();

    public void SetUpOutfits()
    {
        if (setup) return;
        var outfits = BearOutfits.outfitList;
        if (bearShopButtonPrefab is not null && IsAlive(uiGrid) && outfits is not null)
        {
            var preview = GetComponent<BearShopPreview>();
            foreach (var outfit in outfits)
            {
                var go = Instantiate(bearShopButtonPrefab, uiGrid!.transform);
                go.name = "Outfit " + outfit.name;
                go.SetActive(true);
                var button = go.GetComponent<BearShopButton>();
                if (button is null) continue;
                if (preview is not null) preview.Attach(button, shopButtonList.Count);
                button.SetTeddyOutfit(outfit);
                shopButtonList.Add(button);
            }
            uiGrid!.Reposition();
        }
        setup = true;
    }

    public void UpdateButtons()
    {
        if (!setup) return;
        foreach (var button in shopButtonList)
        {
            if (!IsAlive(button)) continue;
            button.UpdateUnlocked();
            button.RefreshPrice();
        }
    }

    /// <summary>Clears the chosen mark of every other button that is showing.</summary>
    public void SetCheckMarks(BearShopButton currentActive)
    {
        foreach (var button in FindObjectsOfType<BearShopButton>())
        {
            if (ReferenceEquals(button, currentActive) || !button.gameObject.activeInHierarchy) continue;
            if (IsAlive(button.checkmarkSprite)) button.checkmarkSprite!.SetActive(false);
        }
    }

    public void OnCloseClicked()
    {
        PlaySelect();
        Dismiss();
    }

    /// <summary>The back key: the dialog's OK action.</summary>
    public void CloseOnBack()
    {
        PlaySelect();
        OkClicked();
    }

    internal static void PlaySelect()
    {
        var sound = World.SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(SelectSound, false, 1f, false);
    }
}
