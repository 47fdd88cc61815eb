using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Data;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>Sits on the mission manager's object, where the game broadcasts its mission messages, and
/// counts the kills ("OnDestroyedWith") and cleared waves ("OnWave") towards the achievements.</summary>
public sealed class AchievementEventForwarder : Behaviour
{
    public void OnDestroyedWith(GrenadeManager.GrenadeType type) => Count(AchievementCatalogue.KillCodes);

    /// <summary>Sent when a wave closes, with the wave now beginning.</summary>
    public void OnWave(int waveNum) => Count(AchievementCatalogue.WaveCodes);

    private static void Count(string[] codes)
    {
        var manager = AchievementsManager.GetInstance;
        if (manager is null) return;
        for (int i = 0; i < codes.Length; i++)
        {
            var a = manager.AchievementForCode(codes[i]);
            if (a is not null && !a.IsCompleted()) manager.IncrementAchievementCount(a, 1);
        }
    }
}
