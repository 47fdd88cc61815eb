using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Online.Ads;

/// <summary>
/// One screen's claim on the next rewarded video. <see cref="Show"/> adds the screen's reward to
/// <see cref="VantrelVideoManager.videoCompleted"/> right before the video is shown; the claim is given
/// up when the reward runs, when the video ends without one (cancelled, or failed to show) and when no
/// video could be shown, so a claim never outlives its video and a later video of another screen
/// never pays this one. Showing again while the claim is held does not add it twice.
/// </summary>
public sealed class VideoRewardSubscription
{
    private readonly Action<int> reward;
    private readonly Action? cancelled;
    private readonly VantrelVideoManager.VideoCompletedDelegate onCompleted;
    private readonly VantrelVideoManager.VideoCanceledDelegate onCancelled;

    public VideoRewardSubscription(Action<int> reward, Action? cancelled = null)
    {
        this.reward = reward;
        this.cancelled = cancelled;
        onCompleted = OnCompleted;
        onCancelled = OnCancelled;
    }

    /// <summary>The claim is held: a video was shown for this screen and has not ended.</summary>
    public bool IsSubscribed { get; private set; }

    /// <summary>Claims the next video and shows it; false (and no claim) when none could be shown.</summary>
    public bool Show()
    {
        // The claim is only held while its video runs: a second press then changes nothing.
        if (IsSubscribed) return true;
        VantrelVideoManager.videoCompleted += onCompleted;
        VantrelVideoManager.videoCancelled += onCancelled;
        IsSubscribed = true;
        var videos = VantrelVideoManager.instance;
        bool shown = EngineObject.IsAlive(videos) && videos!.ShowVideo();
        if (!shown) Remove();
        return shown;
    }

    public void Remove()
    {
        if (!IsSubscribed) return;
        VantrelVideoManager.videoCompleted -= onCompleted;
        VantrelVideoManager.videoCancelled -= onCancelled;
        IsSubscribed = false;
    }

    private void OnCompleted(int amount)
    {
        Remove();
        reward(amount);
    }

    private void OnCancelled()
    {
        Remove();
        cancelled?.Invoke();
    }

    /// <summary>A rewarded video is ready to show.</summary>
    public static bool VideoReady()
    {
        var videos = VantrelVideoManager.instance;
        return EngineObject.IsAlive(videos) && videos!.HasVideo();
    }

    /// <summary>Whether the device has a network; without one the shared message box says so (game time
    /// paused while it shows) and the answer is false.</summary>
    public static bool CheckInternet()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) return true;
        Dialog.Instance?.ShowOk("No Internet Connection", "Please connect to the internet and try again.", "OK", null, true);
        return false;
    }

    /// <summary>Frees memory before a video: the preloaded sounds, unreferenced resources, a collection.</summary>
    public static void FreeMemoryForVideo()
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.ExplicitUnload();
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>The interface click, as every screen plays it.</summary>
    public static void PlaySound(string path)
    {
        var sound = SoundManager.instance;
        if (EngineObject.IsAlive(sound)) sound!.PlaySoundFromResources(path, false, 1f, false);
    }
}
