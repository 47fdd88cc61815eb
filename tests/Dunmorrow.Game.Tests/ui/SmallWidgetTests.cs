/*
 * Drives small HUD widgets inside the full interface of HudRig: the health bar that floats over a
 * bear, the truck repair control and the cooldown bar. The bear tests let AddUnitHUD build a bar
 * and message it to a spy, then move or destroy the bear and step frames to see the bar react.
 * What counts as near, behind or off screen follows from the rig's camera, at (10, 6, 0) and
 * looking towards negative x and slightly down. The repair tests check coins, truck and time scale
 * together, since a refused purchase must leave all three as they were.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.World;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.Tests.UI;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly HudRig r = new();

    public void Dispose() => r.Dispose();

    /// <summary>Takes the health bar the message "SetUnitHUD" hands it, as a bear does.</summary>
    private sealed class BearSpy : Behaviour
    {
        /// <summary>
        /// Stays null until the message arrives, which is how BearWithBar knows that the bar was
        /// delivered.
        /// </summary>
        public GameObject? Bar;

        private void SetUnitHUD(GameObject bar) => Bar = bar;
    }

    /// <summary>
    /// Builds a bear and returns it with its finished bar. The spy is added before Init so that it
    /// is there to receive the message, and active is handed on to Init.
    /// </summary>
    private (GameObject bear, UnitHUD hud) BearWithBar(Vector3 at, bool active = true)
    {
        var bear = new GameObject("Bear");
        bear.transform.position = at;
        var spy = bear.AddComponent<BearSpy>();
        bear.AddComponent<AddUnitHUD>().Init(Resources.Load<GameObject>(BearHealthBar.Path), active);
        r.Frames(1);
        Assert.NotNull(spy.Bar);
        Assert.Null(bear.GetComponent<AddUnitHUD>()); // one shot: it removed itself
        return (bear, spy.Bar!.GetComponent<UnitHUD>()!);
    }

    /// <summary>
    /// The first widget stands for the whole bar. Inactive children are searched too, and a bar
    /// without widgets counts as hidden.
    /// </summary>
    private static bool Shown(UnitHUD hud) => hud.GetComponentsInChildren<UIWidget>(true) is var ws && ws.Length > 0 && ws[0].enabled;

    [Fact]
    public void A_bears_bar_is_built_under_the_interface_and_follows_the_bear_on_screen()
    {
        var (bear, hud) = BearWithBar(new Vector3(-10f, 1f, 0f));
        Assert.Same(bear.transform, hud.target);
        Assert.NotNull(UIRoot.FindRoot(hud.transform));
        Assert.NotNull(hud.GetComponentInChildren<UISlider>()); // what the bear drives its health through
        Assert.True(Shown(hud));
        // Vector3 is a value type, so this keeps the old position. The bear then moves along z,
        // which is sideways for a camera looking down x, so the bar's X must change.
        var before = hud.transform.localPosition;
        bear.transform.position = new Vector3(-10f, 1f, 3f);
        r.Frames(1);
        Assert.NotEqual(before.X, hud.transform.localPosition.X);

        hud.Activate(false);
        r.Frames(1);
        Assert.False(Shown(hud));
    }

    /// <summary>
    /// Depth is measured along the camera's view direction, about (-0.93, -0.37, 0). A bear at x =
    /// 7 is about 2.97 deep, just inside the limit of 3, and one at x = -30 about 37, past the
    /// limit of 30.
    /// </summary>
    [Theory]
    [InlineData(7f, 1f)]     // depth 3 or nearer: full size
    [InlineData(-30f, 0.1f)] // depth 30 or farther: a tenth
    public void The_bar_shrinks_with_distance(float x, float scale)
    {
        var (_, hud) = BearWithBar(new Vector3(x, 5.5f, 0f));
        r.Frames(1);
        Assert.Equal(scale, hud.ScaleFactor, 2);
        Assert.Equal(scale, hud.transform.localScale.X, 2);
    }

    /// <summary>
    /// The first position has a depth of about -7.4. A perspective projection can still map such a
    /// point onto the screen, so the sign of the depth matters. The second is about 20 deep but 40
    /// to the side.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f, 0f)]   // behind the camera
    [InlineData(-10f, 1f, 40f)] // off the side of the screen
    public void The_bar_hides_while_its_bear_is_out_of_the_picture(float x, float y, float z)
    {
        var (bear, hud) = BearWithBar(new Vector3(-10f, 1f, 0f));
        bear.transform.position = new Vector3(x, y, z);
        r.Frames(1);
        Assert.False(Shown(hud));
        // The bear returns to its first position, which shows that the same bar was only hidden
        // and not removed.
        bear.transform.position = new Vector3(-10f, 1f, 0f);
        r.Frames(1);
        Assert.True(Shown(hud));
    }

    [Fact]
    public void The_bar_goes_with_its_bear_and_a_bar_without_a_bear_removes_itself()
    {
        var (bear, hud) = BearWithBar(new Vector3(-10f, 1f, 0f));
        EngineObject.Destroy(bear);
        // Two frames leave room for the bear's destruction and then for the bar to find its target
        // gone.
        r.Frames(2);
        Assert.False(EngineObject.IsAlive(hud));

        // Instantiated directly, without AddUnitHUD, so nothing gives this bar a target.
        var orphan = EngineObject.Instantiate(Resources.Load<GameObject>(BearHealthBar.Path)!, UIRoot.list[0].transform);
        r.Frames(2);
        Assert.False(EngineObject.IsAlive(orphan));
    }

    [Fact]
    public void A_bar_whose_layer_no_camera_draws_is_not_built()
    {
        // Clears only bit 30 of the mask, the layer the template is put on, so the search for a
        // camera finds none.
        r.GameCamera.cullingMask &= ~(1 << 30);
        var template = new GameObject("Template") { layer = 30 };
        var bear = new GameObject("Bear");
        bear.AddComponent<AddUnitHUD>().Init(template, false);
        // Checked before any frame runs, so the search happens inside Init itself.
        Assert.Single(r.Log.Messages(LogLevel.Warning), m => m.StartsWith("No camera found for layer ", StringComparison.Ordinal));
        r.Frames(1);
        // The helper removes itself even when it built nothing.
        Assert.Null(bear.GetComponent<AddUnitHUD>());
    }

    /// <summary>
    /// The price is 100: 99 coins fall one short, exactly 100 is enough and leaves 0. The last two
    /// rows can pay, so only the refused write stops them, and all 500 coins must remain.
    /// </summary>
    [Theory]
    [InlineData(99, false, null)]
    [InlineData(100, true, null)]
    [InlineData(500, false, "Coins")]   // the storage refuses the spend: not bought, no repair
    [InlineData(500, false, "None")]    // it refuses the grant: the price goes back, no repair
    public void The_repair_control_buys_the_repair_and_starts_it_only_when_the_player_can_pay(int coins, bool repairs, string? refused)
    {
        KeychainPrefs.SetInt("Coins", coins);
        var store = CoreHost.Add<VersusStoreManager>("StoreManager");
        var product = store.gameObject.AddComponent<ConsumableItem>();
        product.productKey = RepairButton.ProductKey;
        product.regularPrice = 100;
        StoreManager.storeItemList.Add(product);
        var truck = CoreHost.Add<Truck>("Truck");
        r.Frames(1);
        truck.TakeDamage(40);
        Time.timeScale = 0f; // tapped in the paused toolbox
        // Installed after the starting coins are written, so the refusal meets only the purchase.
        if (refused is not null) Dunmorrow.Game.Tests.Economy.CountingStore.Install().failWritesOf = refused;

        CoreHost.Add<RepairButton>("Repair").OnClick();
        Assert.Equal(repairs, truck.IsRepairing);
        Assert.Equal(repairs ? coins - 100 : coins, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
        // Only a repair that starts sets game time running again; in the other rows the toolbox
        // stays paused.
        Assert.Equal(repairs ? GameController.timeScale : 0f, Time.timeScale);
    }

    [Fact]
    public void Without_a_repair_product_the_control_does_nothing()
    {
        // Enough coins for a repair, so the missing product is the only thing that can stop it.
        KeychainPrefs.SetInt("Coins", 500);
        CoreHost.Add<VersusStoreManager>("StoreManager");
        var truck = CoreHost.Add<Truck>("Truck");
        r.Frames(1);
        truck.TakeDamage(40);
        CoreHost.Add<RepairButton>("Repair").OnClick();
        Assert.False(truck.IsRepairing);
        Assert.Equal(500, InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Coins));
    }

    [Fact]
    public void A_cooldown_bar_empties_over_its_period_and_hides_when_done()
    {
        CoreHost.Add<GrenadeManager>("GrenadeManager");
        var sprite = UiKit.Sprite(UIRoot.list[0].transform, "Cooldown", HudSprites.Radial, 40, 40, 0, 0, Color.white, 0, UIPivot.Center, UISpriteType.Filled);
        var bar = sprite.gameObject.AddComponent<CooldownProgressBar>();
        bar.cooldownPeriod = 2f;
        r.Frames(1);
        Assert.False(sprite.gameObject.activeSelf); // never used: it hides on its first frame

        // The bar switched its own object off, so the test has to show it again before starting a
        // cooldown.
        sprite.gameObject.SetActive(true);
        bar.timeOfLast = Time.time;
        r.Seconds(1);
        Assert.True(bar.isCoolingDown);
        // One second of the two-second period has passed, so about half the fill is left, compared
        // to one decimal place.
        Assert.Equal(0.5f, sprite.fillAmount, 1);
        // Brings the total to 2.2 s, past the period.
        r.Seconds(1.2);
        Assert.False(sprite.gameObject.activeSelf);
        Assert.False(bar.isCoolingDown);
    }
}
