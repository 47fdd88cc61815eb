using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

public partial class LoadingScript
{
    /// <summary>The interstitial routine the cover runs before the next run after a game over. The ad
    /// policy sets it; without one the cover opens and closes at once and play goes on.</summary>
    public static Func<IEnumerator>? interstitialRoutine;

    /// <summary>Covers the screen and runs the interstitial as a loading operation.</summary>
    public void RunAds(bool useAdsStyle)
    {
        LoadSplash(true);
        var go = gameObject;
        if (!go.activeSelf) go.SetActive(true);
        ActivateChildrenWhenAllHidden(go);
        if (IsAlive(quitDialog)) quitDialog!.gameObject.SetActive(false);
        if (!IsAlive(loadingPanel))
        {
            Log.Warning("LoadingScript.RunAds: no loading panel, skipping the interstitial");
            return;
        }
        loadingPanel!.ChangeStyle(useAdsStyle ? LoadingPanel.Style.Ads : LoadingPanel.Style.Splash);
        loadingPanel.ShowWithOperation(interstitialRoutine?.Invoke() ?? NoAd());
    }

    private static IEnumerator NoAd()
    {
        Log.Info("LoadingScript.RunAds: no interstitial to show");
        yield break;
    }

    /// <summary>Activates every child when all of them are inactive (a hidden cover being reused).</summary>
    internal static void ActivateChildrenWhenAllHidden(GameObject go)
    {
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.activeSelf) return;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(true);
    }
}
