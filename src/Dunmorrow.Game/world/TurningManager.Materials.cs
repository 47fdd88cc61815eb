using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.World;

public partial class TurningManager
{
    /// <summary>Bends the material from now on (once per list) and applies the device shader rule to it.</summary>
    public void AddBendyMat(Material? mat)
    {
        if (mat is null) return;
        if (!BendList.Contains(mat)) BendList.Add(mat);
        if (!OfferList.Contains(mat)) OfferList.Add(mat);
        UpdateShader(mat);
    }

    /// <summary>Stops bending the material; it keeps the floats it had.</summary>
    public void RemoveBendyMat(Material? mat)
    {
        if (mat is null) return;
        BendList.Remove(mat);
        OfferList.Remove(mat);
    }

    /// <summary>Writes a strength by the current <see cref="type"/>: 1 sideways, 2 or 3 up or down (with
    /// the extra hill offset), 4 and above both; 0 nothing.</summary>
    public void SetMatBend(float bend)
    {
        if (type <= 0) return;
        if (type == 1)
        {
            action = CurrentAction.Turn;
            WriteAll(WorldBend.XBend, bend);
            return;
        }
        if (type <= 3)
        {
            action = CurrentAction.Hill;
            WriteAll(WorldBend.YBend, bend);
        }
        else
        {
            action = CurrentAction.TurnAndHill;
            WriteAll(WorldBend.XBend, bend);
            WriteAll(WorldBend.YBend, bend);
        }
        DoExtraHillOffset(1f, bend);
    }

    /// <summary>The forced hill's write: both floats, then the extra hill offset on y.</summary>
    private void WriteBoth(float x, float y)
    {
        action = CurrentAction.TurnAndHill;
        WriteAll(WorldBend.XBend, x);
        WriteAll(WorldBend.YBend, y);
        DoExtraHillOffset(1f, y);
    }

    /// <summary>The extra-offset materials' "_YBend": the bend plus <see cref="extraOffset"/> while the sign
    /// is 1, minus <see cref="extraOffsetDowngill"/> otherwise.</summary>
    public void DoExtraHillOffset(float factor, float bend)
    {
        float y = sign == 1f ? bend + extraOffset * factor : bend - extraOffsetDowngill * factor;
        foreach (var m in OfferList) m?.SetFloat(WorldBend.YBend, y);
    }

    private void WriteAll(string property, float value)
    {
        foreach (var m in BendList) m?.SetFloat(property, value);
        Shader.SetGlobalFloat(property, value);
    }

    /// <summary>
    /// The device shader rule: on a device whose model contains an entry of "NeedSurfaceShader",
    /// letter case aside, the material takes the surface shader, or without a material the bear shader
    /// becomes it. Empty entries name no device and are skipped.
    /// </summary>
    public void UpdateShader(Material? mat)
    {
        var settings = FetchSettings.GetInstance;
        var models = settings?.GetListSetting<string>(null, NeedSurfaceShaderKey);
        if (models is null || models.Count == 0) return;
        string device = DeviceModel();
        if (!MatchesAny(device, models)) return;
        if (!blacklistReported)
        {
            blacklistReported = true;
            Log.Info("Detected GPU blacklist device, revert to Surface Shader");
        }
        if (mat is not null) mat.shader = SurfaceShaderName;
        else teddyShader = Shader.Find(SurfaceShaderName);
    }

    /// <summary>The device's model text for the shader rule.</summary>
    public static string DeviceModel() => SystemInfo.deviceModel;

    /// <summary>Whether the model, in lower case, contains any non-empty entry in lower case.</summary>
    public static bool MatchesAny(string model, IReadOnlyList<string> entries)
    {
        if (string.IsNullOrEmpty(model)) return false;
        foreach (var entry in entries)
        {
            if (string.IsNullOrWhiteSpace(entry)) continue;
            if (model.Contains(entry, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
