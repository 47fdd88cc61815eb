using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>A sale mark that shows while the price catalogue lists its section among the sales.</summary>
public class SaleIcon : Behaviour
{
    public string saleSectionName = "";
    public UISprite? saleSprite;

    protected override void Awake() => saleSprite = GetComponent<UISprite>();

    protected override void OnEnable()
    {
        if (saleSprite is null || !IsAlive(saleSprite)) saleSprite = GetComponent<UISprite>();
        if (saleSprite is null) return;
        bool sale = FetchPrices.SectionHasSale(saleSectionName);
        if (saleSprite.enabled != sale) saleSprite.enabled = sale;
    }
}
