using System.Numerics;
using Dunmorrow.Engine;
using static Dunmorrow.Game.Content.UI.UpgradeWidgets;

namespace Dunmorrow.Game.Online.Native.Desktop;

/// <summary>
/// Shows the stored notifications in the game when they fall due: once a second of real time it
/// takes the earliest due one from the store, slides a card with a bell, the title and the text down
/// from the top of the screen, holds it for <see cref="HoldSeconds"/> and slides it away, then shows
/// the next. On real time, so it also shows over the pause screen. One per process.
/// </summary>
public sealed class NotificationToast : Behaviour
{
    public const float HoldSeconds = 4f;
    public const float SlideSeconds = 0.35f;
    private const int W = 560, H = 104, Top = 18;

    /// <summary>Above the boot loader's interface (depth 500), the highest of the game's own.</summary>
    public const int OverEverythingDepth = 600;

    private static NotificationToast? live;

    private GameObject? card;
    private UIAnchor? anchor;
    private UILabel? titleLabel, bodyLabel;
    private double nextCheck;
    private double shownAt = double.NegativeInfinity;

    /// <summary>The notification on screen, or none.</summary>
    public AndroidNotification? showing;

    /// <summary>The toast of this process, made on first use.</summary>
    public static NotificationToast Ensure()
    {
        if (IsAlive(live)) return live!;
        var go = new GameObject("NotificationToast");
        DontDestroyOnLoad(go);
        return live = go.AddComponent<NotificationToast>();
    }

    protected override void Update()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (showing is not null)
        {
            Place(now - shownAt);
            if (now - shownAt < HoldSeconds + 2 * SlideSeconds) return;
            showing = null;
            card!.SetActive(false);
        }
        if (now < nextCheck) return;
        nextCheck = now + 1.0;
        var due = NotificationStore.TakeDue(AndroidNotification.TimeOf(DateTime.UtcNow));
        if (due is not null) Show(due, now);
    }

    /// <summary>Puts the notification on screen at once.</summary>
    public void Show(AndroidNotification notification, double now)
    {
        if (card is null) Build();
        showing = notification;
        shownAt = now;
        titleLabel!.text = notification.title.Length > 0 ? notification.title : notification.tickerText;
        bodyLabel!.text = notification.alertBody;
        card!.SetActive(true);
        Place(0);
        Log.Info("NotificationToast: " + titleLabel.text);
    }

    /// <summary>Slides in, holds, slides out: the card's top edge from above the screen to <see cref="Top"/> pixels below its top.</summary>
    private void Place(double age)
    {
        float t = (float)Math.Clamp(Math.Min(age, HoldSeconds + 2 * SlideSeconds - age) / SlideSeconds, 0, 1);
        float eased = 1f - (1f - t) * (1f - t);
        anchor!.pixelOffset = new Vector2(-W / 2f, H + 8 - eased * (H + 8 + Top));
    }

    private void Build()
    {
        var atlas = new AtlasBuilder().AddBaseSprites().Add("Bell", 64, 64, PaintBell).Build("Notifications");
        var root = new GameObject("Notification UI Root", transform).AddComponent<UIRoot>();
        // A notification comes over whatever the game shows, the boot splash and the loading cover too.
        root.gameObject.AddComponent<UIPanel>().depth = OverEverythingDepth;
        var holder = new GameObject("Toast", root.transform);
        anchor = holder.AddComponent<UIAnchor>();
        anchor.side = UIAnchor.Side.Top;
        card = new GameObject("Card", holder.transform);
        var p = card.transform;
        Sprite(atlas, "Shadow", p, "RoundedPanel", W + 8, H + 8, new Vector2(-4, 0), new Color(0f, 0f, 0f, 0.35f), depth: 0);
        Sprite(atlas, "Frame", p, "RoundedPanel", W + 4, H + 4, new Vector2(-2, 2), Gold, depth: 1);
        Sprite(atlas, "Back", p, "RoundedPanel", W, H, Vector2.Zero, new Color(0.09f, 0.11f, 0.16f, 0.96f), depth: 2);
        Sprite(atlas, "Badge", p, "Circle", 68, 68, new Vector2(18, -18), new Color(0.95f, 0.62f, 0.18f), depth: 3);
        Sprite(atlas, "Bell", p, "Bell", 48, 48, new Vector2(28, -28), Color.white, depth: 4);
        titleLabel = Label("Title", p, "", 24, new Vector2(104, -16), new Color(1f, 0.86f, 0.55f), depth: 6);
        bodyLabel = WrappedLabel("Body", p, "", 19, new Vector2(104, -50), W - 124, Soft, depth: 6);
        card.SetActive(false);
    }

    /// <summary>A bell: the dome and flared skirt, the rim and the clapper below it.</summary>
    private static void PaintBell(SpriteCanvas c)
    {
        var ink = Color.white;
        c.FillCircle(32, 40, 14, ink);
        c.FillPolygon([new(18, 40), new(46, 40), new(52, 18), new(12, 18)], ink);
        c.FillRoundedRect(8, 13, 48, 7, 3, ink);
        c.FillCircle(32, 9, 5, ink);
        c.FillCircle(32, 56, 3, ink);
    }
}
