/*
 * Edits a string one character at a time from the key state passed to HandleKeys, and keeps a
 * label and a caret widget in step with it. An edit changes valueText and settles caretIndex
 * first, then refreshes the label, then raises onChange, so handlers read the finished state.
 * Focus is not stored here: the field has it while UICamera.selectedObject is its own object. The
 * layout pass blinks and places the caret, and measures text again only when the string or the
 * caret position differs from the last measured pair.
 */
using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// A single-line text field. It takes the keyboard while it is the selected object (pressing it
/// selects it): typed characters come from the frame's typed text, Backspace and Delete remove,
/// the arrow keys, Home and End move the caret, Return submits. Its label shows the value, or the
/// default text while the field is empty and not selected. A caret widget, when given, blinks at
/// the insertion point while the field has the focus.
/// </summary>
public sealed class UIInput : Behaviour, IUILayoutHook
{
    public enum Validation
    {
        None,
        /// <summary>Digits, with a leading minus sign.</summary>
        Integer,
        /// <summary>Letters and digits.</summary>
        Alphanumeric,
    }

    public UILabel? label;
    public UIWidget? caret;
    public string defaultText = "";
    /// <summary>Most characters the value may hold (0: no limit).</summary>
    public int characterLimit;
    public Validation validation = Validation.None;
    /// <summary>Return also gives up the keyboard focus.</summary>
    public bool deselectOnSubmit = true;
    public readonly CallbackList onChange = new();
    public readonly CallbackList onSubmit = new();

    [SerializeField] private string valueText = "";
    /// <summary>
    /// Number of characters before the insertion point: in "abc", 1 lies between a and b. Read it
    /// through caretPosition, which clamps it to the text.
    /// </summary>
    private int caretIndex;
    private string? caretKeyText;
    private int caretKeyIndex = -1;
    private float caretX;

    /// <summary>The field whose change or submit handlers are running.</summary>
    public static UIInput? current { get; private set; }

    public string value
    {
        get => valueText;
        set
        {
            value ??= "";
            // The cut comes before the comparison: with a limit of 3, assigning "abcd" over "abc"
            // counts as no change and raises nothing.
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (value == valueText)
            {
                UpdateLabel();
                return;
            }
            valueText = value;
            caretIndex = value.Length;
            UpdateLabel();
            Raise(onChange);
        }
    }

    public int caretPosition
    {
        get => Math.Clamp(caretIndex, 0, valueText.Length);
        set => caretIndex = Math.Clamp(value, 0, valueText.Length);
    }

    public bool isSelected
    {
        get => ReferenceEquals(UICamera.selectedObject, gameObject);
        set
        {
            // Clearing is conditional so that setting false on an unfocused field does not take
            // the focus from another control.
            if (value) UICamera.selectedObject = gameObject;
            else if (isSelected) UICamera.selectedObject = null;
        }
    }

    /// <summary>Runs the submit handlers (Return does this while the field has the focus).</summary>
    public void Submit()
    {
        Raise(onSubmit);
        // The focus is checked after the handlers have run, so if one of them selected another
        // object, that selection stays.
        if (deselectOnSubmit && isSelected) UICamera.selectedObject = null;
    }

    private void Raise(CallbackList list)
    {
        // Handlers can nest: one that changes another field makes that field current for a while,
        // and the finally block then restores this one, even after an exception.
        var previous = current;
        current = this;
        try
        {
            list.Invoke("UIInput on " + name);
        }
        finally
        {
            current = previous;
        }
    }

    internal void HandleKeys(InputState input, float now)
    {
        // Submitting waits until all keys are handled, so handlers see the characters typed in the
        // same frame, and Return arriving both as text and as a key submits once. Likewise,
        // backspaced stops one press from deleting twice.
        bool submit = false, backspaced = false;
        var typed = input.InputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (ch == '\b')
            {
                Backspace();
                backspaced = true;
            }
            else if (ch is '\n' or '\r') submit = true;
            else if (!char.IsControl(ch)) Insert(ch);
        }
        if (!backspaced && input.GetKeyDown(KeyCode.Backspace)) Backspace();
        if (input.GetKeyDown(KeyCode.Delete)) DeleteForward();
        if (input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = caretPosition - 1;
        if (input.GetKeyDown(KeyCode.RightArrow)) caretPosition = caretPosition + 1;
        if (input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) caretPosition = valueText.Length;
        if (submit || input.GetKeyDown(KeyCode.Return)) Submit();
    }

    private void Insert(char ch)
    {
        if (characterLimit > 0 && valueText.Length >= characterLimit) return;
        int at = caretPosition;
        if (!Accepts(ch, at)) return;
        valueText = valueText.Insert(at, ch.ToString());
        caretIndex = at + 1;
        UpdateLabel();
        Raise(onChange);
    }

    /// <summary>
    /// Judges a typed character against the insertion point. For Integer, "12" with the caret at 0
    /// accepts a minus and becomes "-12"; a second minus is refused.
    /// </summary>
    private bool Accepts(char ch, int at) => validation switch
    {
        Validation.Integer => char.IsAsciiDigit(ch) || (ch == '-' && at == 0 && !valueText.StartsWith('-')),
        Validation.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        _ => true,
    };

    private void Backspace()
    {
        int at = caretPosition;
        if (at == 0) return;
        valueText = valueText.Remove(at - 1, 1);
        caretIndex = at - 1;
        UpdateLabel();
        Raise(onChange);
    }

    private void DeleteForward()
    {
        int at = caretPosition;
        if (at >= valueText.Length) return;
        // The caret index stays, as the following text moves up to it: "abc" with the caret at 1
        // becomes "ac", still at 1.
        valueText = valueText.Remove(at, 1);
        UpdateLabel();
        Raise(onChange);
    }

    private void UpdateLabel()
    {
        if (label is null) return;
        label.text = valueText.Length == 0 && !isSelected ? defaultText : valueText;
    }

    private void OnSelect(bool selected)
    {
        if (selected) caretIndex = valueText.Length;
        UpdateLabel();
    }

    protected internal override void Start() => UpdateLabel();

    bool IUILayoutHook.OnUILayout(UILayoutContext context)
    {
        if (caret is null) return true;
        bool focused = isSelected && label is not null;
        float now = EngineHost.Current?.Time.unscaledTime ?? 0f;
        // Half a second on, half a second off: at 1.2 s the product truncates to 2, even, so the
        // caret shows; at 1.7 s it gives 3 and hides.
        bool show = focused && ((int)(now * 2f) & 1) == 0;
        if (caret.enabled != show) caret.enabled = show;
        if (!focused) return true;
        // Comparing references is enough to notice an edit, because strings are immutable and each
        // edit stores a new one.
        if (!ReferenceEquals(caretKeyText, valueText) || caretKeyIndex != caretPosition)
        {
            caretKeyText = valueText;
            caretKeyIndex = caretPosition;
            caretX = caretPosition == 0 ? 0f : context.Measurer.Measure(valueText[..caretPosition], label!.fontSize).X;
        }
        var r = label!.GetLocalRect();
        float textWidth = label.printedSize.X;
        // Fraction of the free width left of the text. With the rectangle's left edge at 0, width
        // 200 and text 80 wide, centring starts the text at 60; a caretX of 30 puts the caret at
        // 90.
        float share = label.alignment switch
        {
            UITextAlignment.Left => 0f,
            UITextAlignment.Center => 0.5f,
            UITextAlignment.Right => 1f,
            _ => label.pivotOffset.X,
        };
        var local = new Vector3(r.x + ((r.width - textWidth) * share) + caretX, r.y + (r.height / 2f), 0f);
        // Assigning the world position also overwrites the local depth, so the caret's own z is
        // saved here and put back afterwards.
        float z = caret.transform.localPosition.Z;
        caret.transform.position = label.transform.TransformPoint(local);
        var lp = caret.transform.localPosition;
        caret.transform.localPosition = new Vector3(lp.X, lp.Y, z);
        return true;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is not UIInput i) return;
        onChange.CopyFrom(i.onChange, map);
        onSubmit.CopyFrom(i.onSubmit, map);
    }
}
