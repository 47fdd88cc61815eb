using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

/// <summary>A counter of one inventory count made of several widgets; it can hide itself while the count is 0.</summary>
public class ConsumablesWidget : InventoryListener
{
    public UILabel? countText;
    public InventoryManager.ComsumableType consumableType;

    /// <summary>Scene data; not read.</summary>
    public string origin = "";

    public bool hideIfNone;
    public UIWidget[]? widgets;

    private bool registered;

    protected override void Start()
    {
        CollectWidgets();
        var inventory = InventoryManager.instance;
        if (EngineObject.IsAlive(inventory))
        {
            inventory!.RegisterInventoryListener(consumableType, this);
            registered = true;
        }
        UpdateWidget();
    }

    protected override void OnEnable()
    {
        if (EngineObject.IsAlive(InventoryManager.instance) && countText is not null) UpdateWidget();
    }

    protected override void OnDestroy()
    {
        var inventory = InventoryManager.instance;
        if (registered && EngineObject.IsAlive(inventory)) inventory!.UnregisterInventoryListener(consumableType, this);
    }

    public override void UpdateInventory(int count) => UpdateWidget();

    /// <summary>Hides every widget at 0 when asked to; otherwise shows them and the count.</summary>
    public void UpdateWidget()
    {
        int count = InventoryManager.GetConsumableCount(consumableType);
        if (hideIfNone && count == 0)
        {
            SetActive(false);
            return;
        }
        SetActive(true);
        if (countText is not null) countText.text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Enables or disables every widget below the component.</summary>
    public void SetActive(bool enabl)
    {
        CollectWidgets();
        foreach (var widget in widgets!)
            if (EngineObject.IsAlive(widget)) widget.enabled = enabl;
    }

    private void CollectWidgets() => widgets ??= GetComponentsInChildren<UIWidget>(true);
}
