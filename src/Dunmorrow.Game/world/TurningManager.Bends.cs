using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.World;

public partial class TurningManager
{
    /// <summary>Draws and starts the next bend once the reset wait has let one come, none is in progress
    /// and no forced hill is pending. The reset wait runs whether or not the drawn bend may run.</summary>
    protected override void Update()
    {
        if (!canBend || isBending || isWaitingToForceHill) return;
        type = GetBendType();
        float strength = type == 1
            ? EngineRandom.Range(CornerStrength.X, CornerStrength.Y)
            : EngineRandom.Range(HillHeight.X, HillHeight.Y);
        float hold = EngineRandom.Range(CornerInterval.X, CornerInterval.Y);
        float pause = EngineRandom.Range(ResetInterval.X, ResetInterval.Y);
        sign = EngineRandom.Range(0, 2);
        if (CanBend(type))
        {
            if (Core.GameConstants.VERBOSE_DEBUGGING)
                Core.UtilScript.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "TurningManager: bend of type {0}, strength {1}, hold {2:0.0} s, {3}", type, strength, hold, sign == 1f ? "left" : "right"));
            if (sign == 1f) StartRoutine(DoBendLeft(hold, strength));
            else StartRoutine(DoBendRight(hold, -strength));
        }
        StartRoutine(ResetBend(hold + pause));
        canBend = false;
    }

    /// <summary>The kind of bend the newest tile's terrain allows: any of 0 to 5 on <c>ALL</c>, 2 on
    /// <c>UP_DOWN_ONLY</c>, 1 on <c>SIDE_ONLY</c>, 6 (never runs) otherwise.</summary>
    public static int GetBendType()
    {
        switch (AllowedBendingNow())
        {
            case TerrainInfo.AllowedBending.ALL: return EngineRandom.Range(0, 6);
            case TerrainInfo.AllowedBending.UP_DOWN_ONLY: return 2;
            case TerrainInfo.AllowedBending.SIDE_ONLY: return 1;
            default: return 6;
        }
    }

    /// <summary>Whether a bend of the type may run on the newest tile's terrain: 1 needs <c>ALL</c> or
    /// <c>SIDE_ONLY</c>, 2 and 3 need <c>ALL</c> or <c>UP_DOWN_ONLY</c>, 4 and above need <c>ALL</c>; 0 never runs.</summary>
    public static bool CanBend(int bendType)
    {
        var allowed = AllowedBendingNow();
        return bendType switch
        {
            1 => allowed is TerrainInfo.AllowedBending.ALL or TerrainInfo.AllowedBending.SIDE_ONLY,
            2 or 3 => allowed is TerrainInfo.AllowedBending.ALL or TerrainInfo.AllowedBending.UP_DOWN_ONLY,
            >= 4 => allowed == TerrainInfo.AllowedBending.ALL,
            _ => false,
        };
    }

    private static TerrainInfo.AllowedBending AllowedBendingNow()
    {
        var road = RoadTileManager.instance;
        return EngineObject.IsAlive(road) ? road!.GetLastTileAllowedBending() : TerrainInfo.AllowedBending.NONE;
    }

    /// <summary>Waits <paramref name="t"/> game seconds, then lets the next bend come.</summary>
    public IEnumerator ResetBend(float t)
    {
        for (float left = t; left > 0f; left -= Time.deltaTime) yield return null;
        canBend = true;
    }

    public IEnumerator DoBendLeft(float hold, float str) => DoBend(hold, str, LeftSender);

    public IEnumerator DoBendRight(float hold, float str) => DoBend(hold, str, RightSender);

    /// <summary>Eases in over <see cref="EaseInSeconds"/> (from this frame on), holds, eases out over
    /// <see cref="EaseOutSeconds"/>, waits <see cref="SettleSeconds"/>.</summary>
    private IEnumerator DoBend(float hold, float str, object sender)
    {
        isBending = true;
        bool turns = type != 2 && type != 3;
        if (turns) Raise(OnStartCurve, sender);
        cStr = 0f;
        float inRate = MathF.Abs(str) / EaseInSeconds;
        while (true)
        {
            cStr = Mathf.MoveTowards(cStr, str, inRate * Time.deltaTime);
            SetMatBend(cStr);
            if (cStr == str) break;
            yield return null;
        }
        for (float left = hold; left > 0f; left -= Time.deltaTime) yield return null;
        float outRate = MathF.Abs(str) / EaseOutSeconds;
        while (true)
        {
            cStr = Mathf.MoveTowards(cStr, 0f, outRate * Time.deltaTime);
            SetMatBend(cStr);
            if (cStr == 0f) break;
            yield return null;
        }
        if (turns) Raise(OnEndCurve, sender);
        for (float left = SettleSeconds; left > 0f; left -= Time.deltaTime) yield return null;
        isBending = false;
    }

    /// <summary>
    /// A downhill at once, cutting off whatever bend or wait was running: a sideways bend in progress is
    /// carried along (type 4) and eased toward a random side or straight, while the road falls by
    /// <see cref="HillHeight"/>'s maximum. Needs at least one bent material, whose floats it starts from.
    /// </summary>
    public void ForceHill()
    {
        StopAllRoutines();
        isWaitingToForceHill = false;
        var first = FirstBentMaterial() ?? throw new InvalidOperationException("the world bend has no registered material to start the hill from");
        type = first.GetFloat(WorldBend.XBend) == 0f ? 2 : 4;
        canBend = false;
        StartRoutine(ForceHillRoutine(CornerInterval.X, -HillHeight.Y));
        StartRoutine(ResetBend(CornerInterval.X + ResetInterval.X));
    }

    private Material? FirstBentMaterial()
    {
        foreach (var m in BendList)
            if (m is not null) return m;
        return null;
    }

    public IEnumerator ForceHillRoutine(float hold, float str)
    {
        isBending = true;
        bool turns = type != 2 && type != 3;
        if (turns) Raise(OnStartCurve, RightSender);
        var first = FirstBentMaterial() ?? throw new InvalidOperationException("the world bend has no registered material to start the hill from");
        float x = first.GetFloat(WorldBend.XBend), y = first.GetFloat(WorldBend.YBend);
        float targetX = CornerStrength.Y * EngineRandom.Range(-1, 2);
        float rate = MathF.Abs(str) * 0.5f;
        while (true)
        {
            float step = rate * Time.deltaTime;
            x = Mathf.MoveTowards(x, targetX, step);
            y = Mathf.MoveTowards(y, str, step);
            WriteBoth(x, y);
            if (y == str) break;
            yield return null;
        }
        for (float left = hold; left > 0f; left -= Time.deltaTime) yield return null;
        while (true)
        {
            float step = rate * Time.deltaTime;
            x = Mathf.MoveTowards(x, 0f, step);
            y = Mathf.MoveTowards(y, 0f, step);
            WriteBoth(x, y);
            if (y == 0f) break;
            yield return null;
        }
        if (turns) Raise(OnEndCurve, RightSender);
        for (float left = SettleSeconds; left > 0f; left -= Time.deltaTime) yield return null;
        isBending = false;
    }
}
