using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// One row of the developer tuning panel: a slider over a float or an int range whose value is kept
/// in the engine's preference store under <see cref="prefPrefix"/> + <see cref="settingName"/> and
/// written into a registered static field (<see cref="TunableFields"/>) when Apply is pressed.
/// </summary>
public class SliderWidget : Behaviour
{
    public string settingName = "SettingNameNotSet";
    public string className = "";
    public string parameterName = "";
    public float minFloat;
    public float maxFloat = 1f;
    public float currFloatValue;
    public int minInt;
    public int maxInt = 10;
    public int currIntValue;
    public bool useFloats;
    public float defaultFloat;
    public int defaultInt;
    public UISlider? slider;
    public UILabel? valueLabel;
    public string prefPrefix = "qx";

    public string PrefKey => prefPrefix + settingName;

    protected override void Awake() => Load();

    /// <summary>Reads the stored value (or the default) and moves the slider there; the field is not written.</summary>
    public void Load()
    {
        slider = GetComponent<UISlider>() ?? slider;
        if (useFloats)
        {
            currFloatValue = Prefs.GetFloat(PrefKey, defaultFloat);
            SetSlider(Share(currFloatValue, minFloat, maxFloat));
        }
        else
        {
            currIntValue = Prefs.GetInt(PrefKey, defaultInt);
            SetSlider(Share(currIntValue, minInt, maxInt));
        }
        ShowValue();
    }

    /// <summary>The slider moved (position 0 to 1).</summary>
    public void OnSliderChange(float v)
    {
        if (useFloats) currFloatValue = minFloat + ((maxFloat - minFloat) * v);
        else currIntValue = (int)(((maxInt - minInt) * v) + minInt);
        ShowValue();
    }

    /// <summary>Back to the default; nothing is stored.</summary>
    public void Reset()
    {
        if (useFloats)
        {
            currFloatValue = defaultFloat;
            SetSlider(Share(currFloatValue, minFloat, maxFloat));
        }
        else
        {
            currIntValue = defaultInt;
            SetSlider(Share(currIntValue, minInt, maxInt));
        }
        ShowValue();
    }

    public void ApplyChanges()
    {
        if (useFloats) Prefs.SetFloat(PrefKey, currFloatValue);
        else
        {
            Prefs.SetInt(PrefKey, currIntValue);
            Log.Info("Set field " + parameterName + " on class " + className);
        }
        if (!TunableFields.HasClass(className))
        {
            Log.Warning("Couldn't find type for class " + className);
            return;
        }
        if (!TunableFields.TrySet(className, parameterName, CurrentValue))
            Log.Warning("Couldn't find field for parameter " + parameterName + " on class " + className);
    }

    public float CurrentValue => useFloats ? currFloatValue : currIntValue;

    /// <summary>The value as the row's label and the panel's summary show it.</summary>
    public string ValueText => CurrentValue.ToString("0.0", CultureInfo.InvariantCulture);

    private static float Share(float value, float min, float max) => max - min == 0f ? 0f : (value - min) / (max - min);

    private void SetSlider(float share)
    {
        if (slider is null) return;
        slider.value = Math.Clamp(share, 0f, 1f);
        slider.ForceUpdate();
    }

    private void ShowValue()
    {
        if (valueLabel is not null) valueLabel.text = ValueText;
    }
}
