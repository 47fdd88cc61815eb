using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Offers;

/// <summary>The face of an offer wall: the player earns coins by completing offers of outside networks.</summary>
public abstract class OfferwallProvider : Behaviour
{
    public abstract bool SupportsPlatform(string platform);

    public abstract void Initialize();

    public abstract bool HasOffers();

    public abstract void ShowOfferwall();

    public abstract void CheckForNewCurrency();
}
