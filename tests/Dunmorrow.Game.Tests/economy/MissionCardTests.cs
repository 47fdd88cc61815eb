/*
 * Drives the mission cards through refresh, swap and purchase, and checks what they show as well
 * as the stored counts, the gem balance and the sent statistics. A test places missions with Put,
 * which changes only the manager's slots, then asks for a refresh so that the cards pick them up.
 * controller.isGameOverState decides whether a finished mission stays in its slot or is credited
 * and replaced. Swaps and experience run over game time, so the tests advance the clock through
 * hud and close level dialogs on the way.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.Tests.UI;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;
using D = Dunmorrow.Game.Economy.Mission.DifficultyType;
using Kind = Dunmorrow.Game.Economy.InventoryManager.ComsumableType;
using W = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Tests.Economy;

/// <summary>
/// The game's interface (HUD and message box) with a missions board built as the game builds it, a
/// mission manager over a small catalogue, the run controller and the menu with its screen shake.
/// </summary>
public sealed class MissionCardTests : IDisposable
{
    /// <summary>
    /// Nine missions, three of each difficulty, for three slots: six are left over when a finished
    /// one has to be replaced. The tests look entries up by key, so keys must stay unique, and the
    /// goals are the numbers the progress values below are measured against.
    /// </summary>
    private static readonly MissionSpec[] Catalogue =
    [
        new("Coins", typeof(CollectedMission), D.Easy, Goal: 10),
        new("Crits", typeof(CriticallyHitMissions), D.Medium, Goal: 4),
        new("Waves", typeof(WaveMission), D.Hard, Goal: 20),
        new("Drive", typeof(TravelledMission), D.Easy, Goal: 100),
        new("Repairs", typeof(RepairedMission), D.Medium, Goal: 2),
        new("Tnt", typeof(DestroyedWithMission), D.Hard, Goal: 3, Target: W.TNT),
        new("Games", typeof(FinishedGamesMission), D.Easy, Goal: 2),
        new("Mallet", typeof(ItemUsedMission), D.Medium, Goal: 3, Target: W.Mallet),
        new("Crates", typeof(DestroyedMission), D.Hard, Goal: 3, Target: DestroyedMission.EnemyType.Crate),
    ];

    private readonly HudRig hud;
    private readonly MissionManager manager;
    private readonly MissionCardContent.Board board;
    private readonly GameController controller;
    private readonly LevelDialogProbe levels = new();

    public MissionCardTests()
    {
        hud = new HudRig();
        // Registered before the manager is activated, so the catalogue can already be found under
        // its path when the manager wakes. The factory builds a new holder with its missions each
        // time it is called.
        hud.Host.Resources.Register(MissionManager.CataloguePath, () =>
        {
            var holder = new GameObject("MissionHolder");
            foreach (var entry in Catalogue) entry.AddTo(holder);
            return holder;
        });
        FirebaseInitializer.FIREBASE_INITIALIZED = true;
        controller = CoreHost.Add<GameController>("GameController");
        var menu = CoreHost.Add<Menu>("Menu");
        MissionRig.NoStarters();
        var go = new GameObject("MissionManager");
        // Kept inactive until PlayerLevels is set, so the manager wakes with the single level of 3
        // experience that the run test counts on.
        go.SetActive(false);
        manager = go.AddComponent<MissionManager>();
        manager.PlayerLevels = [MissionRig.Level(3, D.Easy, D.Medium, D.Hard)];
        go.SetActive(true);
        manager.showPlayerLevelDialog = levels.Show;
        board = MissionCardContent.Build(hud.Hud.transform.parent!, manager, 60);
        menu.pauseGameOverShake = board.Shake;
        board.Root.SetActive(true);
        hud.Seconds(0.2);                       // the cards' first initialisation
    }

    public void Dispose() => hud.Dispose();

    private MainMenuMission Card(int i) => board.Cards[i];

    /// <summary>
    /// Puts the mission with this key into a slot with the given progress. The key must match
    /// exactly one mission, or Single throws. A mission already in another slot trades places with
    /// the one here, so none sits in two slots: with A in 0 and Crits in 2, Put(0, "Crits") leaves
    /// Crits in 0 and A in 2. A mission pushed out altogether is deactivated. The cards do not
    /// change until they are refreshed.
    /// </summary>
    private void Put(int slot, string key, int progress)
    {
        var mission = manager.AllMissions.Single(m => m.Key == key);
        var old = manager.ActiveMissions[slot];
        int elsewhere = Array.IndexOf(manager.ActiveMissions, mission);
        if (elsewhere >= 0) manager.ActiveMissions[elsewhere] = old;  // the two slots swap
        else if (old is not null && old != mission) old.gameObject.SetActive(false);
        mission.gameObject.SetActive(true);
        mission.CurAmount = progress;
        manager.ActiveMissions[slot] = mission;
    }

    /// <summary>
    /// Advances in steps of 0.1 s until the manager reports its cards still. Level dialogs are
    /// closed after each step because the experience animation waits for them. The cap turns a
    /// sequence that hangs into a failed assertion rather than an endless loop.
    /// </summary>
    private void RunUntilCardsDone(double max = 30)
    {
        for (double t = 0; t < max && manager.missionsAnimating; t += 0.1)
        {
            hud.Seconds(0.1);
            while (levels.open.Count > 0) levels.CloseOne();
        }
        Assert.False(manager.missionsAnimating);
    }

    [Fact]
    public void A_card_shows_the_text_stars_progress_and_price_of_its_slot()
    {
        Put(1, "Crits", 1);
        manager.RefreshMissionsNoDelay(Card(0), Card(1), Card(2));
        var card = Card(1);
        Assert.Equal("Do Crits", card.Description!.text);
        Assert.Equal("1 / 4", card.ProgressText!.text);
        // 1 of 4 is 0.25, compared to four decimals.
        Assert.Equal(0.25f, card.Progress!.value, 4);
        Assert.Equal("3", card.priceText!.text);              // a medium mission costs 3 gems
        // One star for each step of difficulty: medium lights two of the three.
        Assert.Equal([true, true, false], card.Stars.Select(s => s!.gameObject.activeSelf));
        Assert.True(card.buyButton!.activeSelf);
        Assert.False(card.isIniting);
    }

    [Theory]
    [InlineData("Waves", null)]           // no weapon: no badge
    [InlineData("Mallet", null)]          // the mallet shows none either
    [InlineData("Repairs", "RepairIcon")]
    [InlineData("Tnt", "WeaponSlot_TNT")]
    public void Weapon_missions_wear_their_weapons_badge(string key, string? icon)
    {
        Put(0, key, 0);
        Card(0).RefreshMission();
        var badge = Card(0).weaponMissionBG!;
        // The badge is hidden by a scale of 0 and not by deactivation, so the scale is what has to
        // be read.
        Assert.Equal(icon is null ? 0f : 1f, badge.localScale.X);
        if (icon is not null) Assert.Equal(icon, Card(0).weaponMissionIcon!.spriteName);
    }

    [Fact]
    public void On_the_pause_screen_a_finished_mission_shows_full_without_its_stamp_or_button_and_stays()
    {
        Put(0, "Coins", 10);
        manager.RefreshMissionsNoDelay(Card(0), Card(1), Card(2));
        // Longer than the 1.2 s after which a card is stamped following a run, so a swap started
        // by mistake would show here.
        hud.Seconds(3);
        Assert.Equal(1f, Card(0).Progress!.value);
        Assert.False(Card(0).Checkmark!.gameObject.activeSelf);
        Assert.False(Card(0).buyButton!.activeSelf);
        Assert.Same(manager.AllMissions.Single(m => m.Key == "Coins"), manager.ActiveMissions[0]);
        Assert.Equal(0, KeychainPrefs.GetInt(MainMenuMission.MissionsFinishedKey));
    }

    [Fact]
    public void After_a_run_finished_missions_are_stamped_credited_and_replaced_one_card_after_another()
    {
        // Must be set before the refresh: without it finished missions stay in their slots
        // uncredited, as in the pause screen test.
        controller.isGameOverState = true;
        Put(0, "Coins", 10);                        // finished, easy: 1 experience
        Put(1, "Crits", 2);                         // not finished
        Put(2, "Waves", 20);                        // finished, hard: 3 experience
        var coins = manager.ActiveMissions[0]!;
        var waves = manager.ActiveMissions[2]!;

        manager.RefreshMissions(Card(0), Card(1), Card(2));
        Assert.True(manager.missionsAnimating);
        hud.Seconds(1.3);                           // 1.2 s in: card 1 stamps
        Assert.True(Card(0).isSwapping);
        Assert.True(Card(0).Checkmark!.gameObject.activeSelf);
        Assert.False(Card(2).isSwapping);           // card 3 waits its turn
        Assert.Same(waves, manager.ActiveMissions[2]);

        var swapped = new List<int>();
        // The finer step of 0.05 s lets the loop see each swap begin, so swapped records the
        // order, and lets it check at every step that cards 1 and 3 do not swap together.
        for (double t = 0; t < 30 && manager.missionsAnimating; t += 0.05)
        {
            hud.Seconds(0.05);
            for (int i = 0; i < 3; i++)
                if (Card(i).isSwapping && !swapped.Contains(i)) swapped.Add(i);
            Assert.False(Card(0).isSwapping && Card(2).isSwapping);
            while (levels.open.Count > 0) levels.CloseOne();
        }
        Assert.False(manager.missionsAnimating);
        Assert.Equal([0, 2], swapped);              // card 2 was refreshed without a swap

        Assert.NotSame(coins, manager.ActiveMissions[0]);
        Assert.NotSame(waves, manager.ActiveMissions[2]);
        Assert.Equal("Crits", manager.ActiveMissions[1]!.Key);
        Assert.Empty(manager.completedMissions);
        Assert.Equal(2, KeychainPrefs.GetInt(MainMenuMission.MissionsFinishedKey));
        // The lifetime total keeps all 4 points, while XP below starts again at each level: 4 - 3
        // = 1.
        Assert.Equal(4, KeychainPrefs.GetInt(MissionManager.LifetimeXpKey));
        Assert.Equal([(2, 100, Kind.Coins)], levels.shown); // 1 + 3 experience passed the level's 3
        Assert.Equal(1, manager.XP);
        // The swap moves the card, so it has to end back at its resting position.
        Assert.Equal(Card(0).curPos, Card(0).transform.localPosition);
        // The constructor hands board.Shake to the menu; a missing link would show up as this
        // error in the log.
        Assert.False(hud.Log.HasError("Camera shake missing"));

        var reports = StatsTracking.Sent.Where(e => e.Name == "MissionsFinished").ToList();
        Assert.Equal(["Easy", "Hard"], reports.Select(e => e.Parameters["Difficulty"]));
        Assert.All(reports, e => Assert.Equal("Earned", e.Parameters["BoughtOrEarned"]));
    }

    /// <summary>
    /// The number reported includes the mission just finished: 0 stored gives 1, 9 gives 10, and
    /// 699 gives 700, which already falls in "&gt;700".
    /// </summary>
    [Theory]
    [InlineData(0, "1-2")]    // the first: one to date
    [InlineData(9, "6-11")]   // the tenth (in minutes played it would read "10-15")
    [InlineData(699, ">700")]
    public void The_count_to_date_is_the_stored_count_bucketed_as_a_count(int before, string bucket)
    {
        KeychainPrefs.SetInt(MainMenuMission.MissionsFinishedKey, before);
        controller.isGameOverState = true;
        Put(0, "Coins", 10);
        Card(0).RefreshMission();
        // Read with no time passed since RefreshMission: the report is sent and the count stored
        // when the swap starts, not when it ends. Single also proves that only one was sent.
        var report = StatsTracking.Sent.Single(e => e.Name == "MissionsFinished").Parameters;
        Assert.Equal(bucket, report["HowManyToDate"]);
        Assert.Equal(before + 1, KeychainPrefs.GetInt(MainMenuMission.MissionsFinishedKey));
        RunUntilCardsDoneAfterSwap();
    }

    /// <summary>
    /// Watches card 1 itself, because the test refreshed that card directly and not through the
    /// manager. It only lets the swap run out and asserts nothing if 10 s are not enough.
    /// </summary>
    private void RunUntilCardsDoneAfterSwap()
    {
        for (double t = 0; t < 10 && Card(0).isSwapping; t += 0.1)
        {
            hud.Seconds(0.1);
            while (levels.open.Count > 0) levels.CloseOne();
        }
    }

    /// <summary>
    /// The price follows the difficulty: 1, 3 or 5 gems. From 5 gems that leaves 4, 2 or 0, so
    /// having exactly the price is enough, while 4 gems for a hard mission are not.
    /// </summary>
    [Theory]
    [InlineData("Coins", 5, "Complete mission for 1 ruby?", 4)]
    [InlineData("Crits", 5, "Complete mission for 3 rubies?", 2)]
    [InlineData("Waves", 5, "Complete mission for 5 rubies?", 0)]
    [InlineData("Waves", 4, null, 4)]       // too few gems: no dialog at all
    public void A_mission_is_bought_at_its_price_after_a_yes(string key, int gems, string? question, int gemsAfter)
    {
        // Progress 1 is below the goals of all the missions used here (10, 4 and 20), so each is
        // still for sale.
        Put(0, key, 1);
        manager.RefreshMissionsNoDelay(Card(0), Card(1), Card(2));
        KeychainPrefs.SetInt(nameof(Kind.Bucks), gems);
        var box = Dialog.Instance!;

        Card(0).BuyClicked();
        if (question is null)
        {
            Assert.False(box.IsShowing());
            Assert.False(manager.ActiveMissions[0]!.IsFinished());
            return;
        }
        Assert.True(box.IsShowing());
        Assert.Equal(("Complete Mission?", question), (box.titleLabel!.text, box.BodyLabel!.text));
        Assert.Equal(0f, Time.timeScale);           // the question pauses the game
        // Calls the dialog's handler by its name, so renaming YesClicked breaks this without a
        // compile error.
        box.SendMessage("YesClicked");

        var mission = manager.ActiveMissions[0]!;
        Assert.Equal(gemsAfter, InventoryManager.GetConsumableCount(Kind.Bucks));
        Assert.True(mission.IsFinished() && mission.wasBought);
        Assert.False(Card(0).buyButton!.activeSelf);
        RunUntilCardsDone();
        // Not after a run: it stays in its slot, reported as bought at the next game over.
        Assert.Same(mission, manager.ActiveMissions[0]);

        // The purchase only finished the mission; this second refresh, now after a run, is what
        // reports and replaces it.
        controller.isGameOverState = true;
        manager.RefreshMissions(Card(0), Card(1), Card(2));
        RunUntilCardsDone();
        Assert.NotSame(mission, manager.ActiveMissions[0]);
        // Single looks at everything sent during the test, so it also shows that the purchase
        // itself sent no report.
        var report = StatsTracking.Sent.Single(e => e.Name == "MissionsFinished").Parameters;
        Assert.Equal("Bought", report["BoughtOrEarned"]);
        Assert.False(mission.wasBought);            // cleared by the report
    }

    [Fact]
    public void A_yes_after_the_gems_fell_below_the_price_leaves_the_mission_as_it_was()
    {
        Put(0, "Crits", 1);
        manager.RefreshMissionsNoDelay(Card(0), Card(1), Card(2));
        // Exactly the medium price, so the question is asked. The drop to 2 then shows that the
        // balance is checked again at the yes, and not only at the click.
        KeychainPrefs.SetInt(nameof(Kind.Bucks), 3);
        var box = Dialog.Instance!;
        Card(0).BuyClicked();
        Assert.True(box.IsShowing());
        KeychainPrefs.SetInt(nameof(Kind.Bucks), 2);   // spent elsewhere while the question showed

        box.SendMessage("YesClicked");
        RunUntilCardsDone();
        var mission = manager.ActiveMissions[0]!;
        Assert.Equal(2, InventoryManager.GetConsumableCount(Kind.Bucks));
        Assert.False(mission.IsFinished() || mission.wasBought);
        Assert.Equal(1, mission.CurAmount);
        Assert.True(Card(0).buyButton!.activeSelf);    // still for sale
        Assert.True(Card(0).buyEnabled);
    }

    [Fact]
    public void No_is_free_and_a_finished_mission_cannot_be_bought()
    {
        Put(0, "Crits", 1);
        Put(1, "Coins", 10);
        manager.RefreshMissionsNoDelay(Card(0), Card(1), Card(2));
        // 9 gems would cover both missions (3 + 1), so only the no and the finished state can
        // prevent a purchase.
        KeychainPrefs.SetInt(nameof(Kind.Bucks), 9);
        var box = Dialog.Instance!;

        Card(0).BuyClicked();
        box.SendMessage("NoClicked");
        Card(1).BuyClicked();
        // Covers both clicks: the no closed the first question, and the finished mission opened
        // none.
        Assert.False(box.IsShowing());
        Assert.Equal(9, InventoryManager.GetConsumableCount(Kind.Bucks));
        Assert.False(manager.ActiveMissions[0]!.IsFinished());
    }
}
