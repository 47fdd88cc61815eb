namespace Dunmorrow.Game.Online.Offers;

/// <summary>The offers the local wall shows for each network: one free and one paid each. Made up for the
/// stand-in; a real network sends its own.</summary>
public static class SampleOffers
{
    public sealed record Offer(string id, string network, string text, bool paid);

    public static string Title(string network) => network switch
    {
        "flurry" => "Flurry",
        "tapjoy" => "Tapjoy",
        "sponsorpay" => "SponsorPay",
        "aarki" => "Aarki",
        _ => network,
    };

    public static IReadOnlyList<Offer> For(string network) => network switch
    {
        "flurry" => [new("flurry-trailer", network, "Watch a trailer for Pebble Pirates", false),
            new("flurry-trial", network, "Keep Tune Crate after its free week", true)],
        "tapjoy" => [new("tapjoy-farm", network, "Reach level 8 in Turnip Tycoon", false),
            new("tapjoy-pack", network, "Buy the starter pack in Castle Knots", true)],
        "sponsorpay" => [new("sponsorpay-survey", network, "Answer a short survey about snacks", false),
            new("sponsorpay-box", network, "Order a first Supper Box", true)],
        "aarki" => [new("aarki-garden", network, "Install Puzzle Garden and open it twice", false),
            new("aarki-racers", network, "Unlock the second track in Sky Racers", true)],
        _ => [],
    };
}
