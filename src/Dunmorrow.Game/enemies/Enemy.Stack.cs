using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.Enemies;

public partial class Enemy
{
    private static readonly List<EnemyExtraBikeBear> stackCopy = new();

    /// <summary>Each lost rider counts as a bear destroyed with the weapon (nothing for no weapon).</summary>
    private static void ReportLostRider(GrenadeType type)
    {
        if (type == GrenadeType.None) return;
        SendToMissions("OnDestroyedWith", type);
        SendToMissions("OnDestroyed", DestroyedMission.EnemyType.Bear);
    }

    /// <summary>The top stacked rider is knocked off (a missing one is dropped from the stack all the same)
    /// and reported; nothing for a bear in the boss's hand.</summary>
    public void LoseTopBear(GrenadeType type)
    {
        if (isHeldByBossBear || bearStack is null || bearStack.Count == 0) return;
        try
        {
            var top = bearStack[^1];
            if (EngineObject.IsAlive(top)) top.KnockOff();
            bearStack.RemoveAt(bearStack.Count - 1);
            ReportLostRider(type);
        }
        catch (Exception ex)
        {
            BearErrorReport.Send("Error in LoseTopBear: " + ex.Message + " /Stack:" + ex.StackTrace + " /Vector_map error", BearErrorReport.NullRefSwitch);
            bearStack = new List<EnemyExtraBikeBear>();
        }
    }

    /// <summary>Every stacked rider is knocked off, bottom first, each reported; the stack is then empty.</summary>
    public void LoseBearStack(GrenadeType type)
    {
        if (isHeldByBossBear || bearStack is null || bearStack.Count < 1) return;
        try
        {
            stackCopy.Clear();
            stackCopy.AddRange(bearStack);
            foreach (var rider in stackCopy)
            {
                try
                {
                    if (EngineObject.IsAlive(rider)) rider.KnockOff();
                }
                catch (Exception ex)
                {
                    BearErrorReport.Send("Error knocking off bear: " + ex.Message, BearErrorReport.NullRefSwitch);
                }
                ReportLostRider(type);
            }
            stackCopy.Clear();
            bearStack = new List<EnemyExtraBikeBear>();
        }
        catch (Exception ex)
        {
            stackCopy.Clear();
            BearErrorReport.Send("Error in LoseBearStack: " + ex.Message + " /Stack:" + ex.StackTrace + " /Vector_map error", BearErrorReport.NullRefSwitch);
            bearStack = new List<EnemyExtraBikeBear>();
        }
    }

    /// <summary>Every stacked rider takes the burnt look; the stack stays as it is.</summary>
    public void CharBearStack()
    {
        if (isHeldByBossBear || bearStack is null || bearStack.Count < 1) return;
        try
        {
            stackCopy.Clear();
            stackCopy.AddRange(bearStack);
            foreach (var rider in stackCopy)
            {
                try
                {
                    if (EngineObject.IsAlive(rider)) rider.UpdateDamageState(DamageState.TOAST);
                }
                catch (Exception ex)
                {
                    BearErrorReport.Send("Error charring bear: " + ex.Message, BearErrorReport.NullRefSwitch);
                }
            }
            stackCopy.Clear();
        }
        catch (Exception ex)
        {
            stackCopy.Clear();
            BearErrorReport.Send("Error in CharBearStack: " + ex.Message + " /Stack:" + ex.StackTrace + " /Vector_map error", BearErrorReport.NullRefSwitch);
        }
    }
}
