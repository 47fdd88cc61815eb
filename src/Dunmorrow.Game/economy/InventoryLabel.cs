using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>A text label that shows one inventory count and follows it. A label of kind None is not
/// registered by itself: its owner writes its text or registers it for a kind.</summary>
public class InventoryLabel : InventoryListener
{
    public InventoryManager.ComsumableType consumableType = InventoryManager.ComsumableType.None;
    public UILabel? lbl;

    private InventoryManager.ComsumableType registeredFor = InventoryManager.ComsumableType.None;

    protected override void Awake() => lbl ??= GetComponent<UILabel>();

    protected override void Start()
    {
        if (consumableType == InventoryManager.ComsumableType.None) return;
        var inventory = InventoryManager.instance;
        if (!EngineObject.IsAlive(inventory)) return;
        inventory!.RegisterInventoryListener(consumableType, this);
        registeredFor = consumableType;
    }

    protected override void OnDestroy()
    {
        var inventory = InventoryManager.instance;
        if (registeredFor != InventoryManager.ComsumableType.None && EngineObject.IsAlive(inventory))
            inventory!.UnregisterInventoryListener(registeredFor, this);
    }

    /// <summary>The label's text; empty without a label.</summary>
    public string text
    {
        get => lbl?.text ?? "";
        set
        {
            if (lbl is not null) lbl.text = value;
        }
    }

    public override void UpdateInventory(int count)
    {
        if (lbl is not null) lbl.text = CountText.Of(count);
    }

    /// <summary>Shows the stored count of its kind (for panels that open after it changed).</summary>
    public void UpdateInventory() => UpdateInventory(InventoryManager.GetConsumableCount(consumableType));
}
