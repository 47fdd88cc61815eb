/*
 * Turns one frame of raw input into messages sent to interface objects. FrameStart first brings
 * the layout pass up to date, because touches, hover and keyboard navigation look things up in
 * that pass's records through HitTest and CollectButtonCenters. It then handles touches, hover and
 * keys in that order, so a press has already moved the focus when the keys are read. The focused
 * and hovered objects are state shared with the layout pass, which compares them to decide whether
 * to walk again and where highlights go. A message handler may change the focus or destroy
 * objects, so liveness is checked again between messages.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dunmorrow.Engine;

/// <summary>The event system: touches, the mouse, keyboard focus and typing, once per frame.</summary>
public sealed partial class UIModule
{
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;
    // Drag deltas and wheel steps go out in reused boxes: a drag costs no allocation per frame.
    private readonly object dragBox = Vector2.Zero;
    private readonly object scrollBox = 0f;
    /// <summary>
    /// One entry per finger id, created by TouchFor on first use and reused for later presses;
    /// isActive tells whether that finger is down now.
    /// </summary>
    private readonly List<UITouch> touchStates = new(4);
    /// <summary>
    /// Focus to return to, pushed by PushSelection; a null entry means nothing had the focus then.
    /// </summary>
    private readonly List<GameObject?> selectionStack = new();
    /// <summary>
    /// Scratch list that Navigate refills on each call and ReadingNeighbour reads; centres are in
    /// screen pixels, y up.
    /// </summary>
    private readonly List<(GameObject go, Vector2 center)> navigation = new();
    /// <summary>
    /// May still refer to a destroyed object; read it through Selected, which turns that into null.
    /// The same holds for hovered and Hovered.
    /// </summary>
    private GameObject? selected;
    private GameObject? hovered;
    /// <summary>
    /// LastPassStands compares its negation, FocusShown, so flipping it causes a new layout pass
    /// and the focus highlight appears or goes.
    /// </summary>
    private bool focusFromPointer;
    /// <summary>
    /// Direction the pad pointed in last frame, kept so that a held direction moves the focus only
    /// once.
    /// </summary>
    private Vector2 gamepadPointing;
    /// <summary>
    /// Set before a touch's messages go out, so handlers can read which touch they serve; it stays
    /// on the last one processed afterwards.
    /// </summary>
    private UITouch? currentTouch;

    internal UITouch? CurrentTouch => currentTouch;

    internal GameObject? Hovered => EngineObject.IsAlive(hovered) ? hovered : null;

    internal GameObject? Selected => EngineObject.IsAlive(selected) ? selected : null;

    /// <summary>The focus came from a key, the gamepad or the game's code, not from a press.</summary>
    internal bool FocusShown => !focusFromPointer;

    internal bool IsDragging
    {
        get
        {
            foreach (var t in touchStates)
                if (t.isActive && t.dragStarted) return true;
            return false;
        }
    }

    /// <summary>
    /// Distance in screen pixels that the net movement since the press must exceed before a press
    /// becomes a drag; exactly 8 is still a click.
    /// </summary>
    internal float DragThreshold { get; set; } = 8f;

    public void FrameStart(EngineHost host)
    {
        var input = host.GetModule<InputModule>()?.State;
        if (input is null) return;
        if (roots.Count == 0)
        {
            // With no root left there is nothing to hit-test, so held presses end with OnPress
            // false and without a click.
            ReleaseAllTouches();
            return;
        }
        Collect(input.ScreenWidth, input.ScreenHeight);
        float now = host.Time.unscaledTime;
        ProcessTouches(input, now);
        ProcessHover(input);
        ProcessKeys(input, now);
    }

    // ---- touches -------------------------------------------------------------------------------

    private UITouch TouchFor(int fingerId)
    {
        foreach (var t in touchStates)
            if (t.fingerId == fingerId) return t;
        var made = new UITouch { fingerId = fingerId };
        touchStates.Add(made);
        return made;
    }

    /// <summary>
    /// Drives each finger through Press, Move and Release according to its phase.
    /// </summary>
    private void ProcessTouches(InputState input, float now)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var t = TouchFor(touch.fingerId);
            currentTouch = t;
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    // A finger that begins again without having ended closes its old press first,
                    // without a click, so the earlier object still gets its OnPress false.
                    if (t.isActive) Release(t, click: false);
                    Press(t, touch.position, now);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    // A finger first seen in mid-movement is treated as pressed here.
                    if (!t.isActive) Press(t, touch.position, now);
                    else Move(t, touch.position);
                    break;
                default:
                    if (!t.isActive) break;
                    Move(t, touch.position);
                    // Tested again because Move returns before its hit test when the finger did
                    // not move, while the layout under it may have changed since.
                    t.current = HitTest(touch.position);
                    Release(t, click: touch.phase == TouchPhase.Ended);
                    break;
            }
        }
    }

    private void Press(UITouch t, Vector2 position, float now)
    {
        t.Begin(t.fingerId, position, now);
        var hit = HitTest(position);
        t.pressed = hit;
        t.current = hit;
        if (hit is not null) hit.SendMessage("OnPress", BoxedTrue);
        // Pressing a control gives it the focus. Pressing anything else (a backdrop, a blocker,
        // the game) leaves the focus where it was, so a dialog's keyboard focus survives a stray
        // click; only a text field gives its focus up, as fields do when clicked away from.
        if (EngineObject.IsAlive(hit) && IsSelectable(hit!))
        {
            SetSelected(hit);
            // A control pressed with the mouse or a finger needs no mark: the pointer is on it.
            focusFromPointer = true;
        }
        else if (Selected?.GetComponent<UIInput>() is not null) SetSelected(null);
    }

    /// <summary>Buttons and text fields take the keyboard focus.</summary>
    private static bool IsSelectable(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIButton or UIInput && !comps[i].IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// Updates position and target, and sends drag messages to the object first pressed, wherever
    /// the finger is now.
    /// </summary>
    private void Move(UITouch t, Vector2 position)
    {
        var delta = position - t.pos;
        t.pos = position;
        t.delta = delta;
        if (delta == Vector2.Zero) return;
        // A vector sum, so movement back and forth cancels out: 5 right and 5 left leaves 0. With
        // a threshold of 8, steps of 5 and 4 to the right add up to 9 and start the drag, and the
        // first OnDrag then carries only the last step, 4.
        t.totalDelta += delta;
        t.current = HitTest(position);
        var pressed = t.pressed;
        if (!EngineObject.IsAlive(pressed)) return;
        if (!t.dragStarted && t.totalDelta.Length() > DragThreshold)
        {
            t.dragStarted = true;
            pressed!.SendMessage("OnDragStart");
        }
        // OnDragStart may have destroyed the object, hence the second check.
        if (t.dragStarted && EngineObject.IsAlive(pressed))
        {
            // Overwrites the value inside the shared box; a receiver that kept the boxed object
            // would see it change with the next drag step.
            Unsafe.Unbox<Vector2>(dragBox) = delta;
            pressed!.SendMessage("OnDrag", dragBox);
        }
    }

    /// <summary>
    /// Ends a press with OnPress false, then OnDragEnd if it was dragged, or OnClick if it was not,
    /// the caller allows a click and the finger is still over the pressed object. A drag therefore
    /// never ends in a click.
    /// </summary>
    private static void Release(UITouch t, bool click)
    {
        var pressed = t.pressed;
        t.isActive = false;
        if (EngineObject.IsAlive(pressed))
        {
            pressed!.SendMessage("OnPress", BoxedFalse);
            if (t.dragStarted && EngineObject.IsAlive(pressed)) pressed!.SendMessage("OnDragEnd");
            if (click && !t.dragStarted && EngineObject.IsAlive(pressed) && ReferenceEquals(t.current, pressed))
                pressed!.SendMessage("OnClick");
        }
        t.pressed = null;
        t.dragStarted = false;
    }

    private void ReleaseAllTouches()
    {
        foreach (var t in touchStates)
            if (t.isActive) Release(t, click: false);
    }

    /// <summary>
    /// Forgets touches, focus and hover without sending any message, unlike ReleaseAllTouches and
    /// SetSelected.
    /// </summary>
    private void ClearInputState()
    {
        touchStates.Clear();
        selectionStack.Clear();
        selected = null;
        hovered = null;
        focusFromPointer = false;
        currentTouch = null;
        gamepadPointing = Vector2.Zero;
    }

    // ---- hover ---------------------------------------------------------------------------------

    private void ProcessHover(InputState input)
    {
        if (!input.MousePresent)
        {
            SetHovered(null);
            return;
        }
        // While the mouse button is down the pressed object keeps the hover.
        foreach (var t in touchStates)
            if (t.isActive && t.fingerId == 0) return;
        // Hover is settled before the wheel is read, so a scroll goes to the object under the
        // pointer in this frame.
        SetHovered(HitTest(input.MousePosition));
        var wheel = input.MouseScrollDelta.Y;
        if (wheel != 0f && Hovered is { } h)
        {
            Unsafe.Unbox<float>(scrollBox) = wheel;
            h.SendMessage("OnScroll", scrollBox);
        }
    }

    private void SetHovered(GameObject? go)
    {
        var old = Hovered;
        if (ReferenceEquals(old, go)) return;
        // Stored before the messages go out, so both handlers already see the new hover.
        hovered = go;
        if (old is not null) old.SendMessage("OnHover", BoxedFalse);
        if (EngineObject.IsAlive(go)) go!.SendMessage("OnHover", BoxedTrue);
    }

    // ---- keyboard focus ------------------------------------------------------------------------

    internal void SetSelected(GameObject? go)
    {
        var old = Selected;
        if (!EngineObject.IsAlive(go)) go = null;
        if (ReferenceEquals(old, go)) return;
        selected = go;
        // Any change of focus counts as made by key or code until Press, which calls this first,
        // sets the flag back to true.
        focusFromPointer = false;
        if (old is not null) old.SendMessage("OnSelect", BoxedFalse);
        // The old object's handler may have moved the focus elsewhere; in that case this object is
        // no longer selected and must not be told that it is.
        if (go is not null && ReferenceEquals(selected, go)) go.SendMessage("OnSelect", BoxedTrue);
    }

    /// <summary>
    /// Pairs with PopSelection: the current focus is stored even when it is null, so nested pushes
    /// and pops stay in step.
    /// </summary>
    internal void PushSelection(GameObject? newSelection)
    {
        selectionStack.Add(Selected);
        SetSelected(newSelection);
    }

    internal void PopSelection()
    {
        if (selectionStack.Count == 0) return;
        var restore = selectionStack[^1];
        selectionStack.RemoveAt(selectionStack.Count - 1);
        // An object destroyed in the meantime restores to no focus.
        SetSelected(EngineObject.IsAlive(restore) ? restore : null);
    }

    private void ProcessKeys(InputState input, float now)
    {
        // The d-pad or stick moves the focus once each time it comes to point somewhere new.
        var pointing = GamepadDirection(input);
        // True only on a change to a new direction: holding right moves once, and rolling from
        // right to up without passing the centre moves again.
        bool padMoved = pointing != Vector2.Zero && pointing != gamepadPointing;
        gamepadPointing = pointing;
        // Moving the focus by key or pad shows it again, also where it cannot move any farther.
        if (padMoved || input.GetKeyDown(KeyCode.Tab) || input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.DownArrow)
            || input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.RightArrow)) focusFromPointer = false;

        var sel = Selected;
        // An inactive object keeps the focus but gets no keys. Navigate then does not find it in
        // its list and starts from the first entry.
        if (sel is not null && !sel.activeInHierarchy) sel = null;
        var field = sel?.GetComponent<UIInput>();
        if (field is not null && field.isActiveAndEnabled)
        {
            // The field handles its keys first. Afterwards only Tab, up, down and a vertical pad
            // move can leave it; left and right do not navigate from a field.
            field.HandleKeys(input, now);
            if (input.GetKeyDown(KeyCode.Tab)) Navigate(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? NavPrevious : NavNext);
            else if (input.GetKeyDown(KeyCode.UpArrow)) Navigate(new Vector2(0f, 1f));
            else if (input.GetKeyDown(KeyCode.DownArrow)) Navigate(new Vector2(0f, -1f));
            else if (padMoved && pointing.Y != 0f) Navigate(pointing);
            return;
        }
        if (sel is not null && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(Gamepad.A)))
        {
            sel.SendMessage("OnClick");
            return;
        }
        if (input.GetKeyDown(KeyCode.Tab)) Navigate(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? NavPrevious : NavNext);
        else if (input.GetKeyDown(KeyCode.UpArrow)) Navigate(new Vector2(0f, 1f));
        else if (input.GetKeyDown(KeyCode.DownArrow)) Navigate(new Vector2(0f, -1f));
        else if (input.GetKeyDown(KeyCode.LeftArrow)) Navigate(new Vector2(-1f, 0f));
        else if (input.GetKeyDown(KeyCode.RightArrow)) Navigate(new Vector2(1f, 0f));
        else if (padMoved) Navigate(pointing);
    }

    /// <summary>Where the d-pad points, else the left stick, as one of the four directions (the
    /// stronger axis wins), or zero while neither leans past <see cref="Gamepad.DirectionThreshold"/>.</summary>
    private static Vector2 GamepadDirection(InputState input)
    {
        float x = input.GetAxis(GamepadAxis.DPadX), y = input.GetAxis(GamepadAxis.DPadY);
        const float t = Gamepad.DirectionThreshold;
        if (MathF.Abs(x) < t && MathF.Abs(y) < t)
        {
            x = input.GetAxis(GamepadAxis.LeftStickX);
            y = input.GetAxis(GamepadAxis.LeftStickY);
        }
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        if (ax < t && ay < t) return Vector2.Zero;
        // On a tie the horizontal axis wins. A lean of (-0.6, 0.9) gives (0, 1) when the threshold
        // is passed.
        return ax >= ay ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(y));
    }

    /// <summary>
    /// An infinite x is a marker for reading order, tested by Navigate before any arithmetic uses
    /// the direction.
    /// </summary>
    private static readonly Vector2 NavNext = new(float.PositiveInfinity, 0f);
    private static readonly Vector2 NavPrevious = new(float.NegativeInfinity, 0f);

    /// <summary>Moves the focus to the nearest enabled button in a direction, or to the next or
    /// previous one in reading order (top to bottom, left to right) for Tab.</summary>
    private void Navigate(Vector2 direction)
    {
        CollectButtonCenters(navigation);
        if (navigation.Count == 0) return;
        var sel = Selected;
        int current = -1;
        for (int i = 0; i < navigation.Count; i++)
            if (ReferenceEquals(navigation[i].go, sel)) { current = i; break; }

        GameObject? next = null;
        // Without a current entry an arrow key has no origin to measure from, so it too picks by
        // reading order.
        if (float.IsInfinity(direction.X) || current < 0)
        {
            bool backwards = float.IsNegativeInfinity(direction.X);
            next = ReadingNeighbour(current, backwards);
        }
        else
        {
            var origin = navigation[current].center;
            float bestScore = float.MaxValue;
            for (int i = 0; i < navigation.Count; i++)
            {
                if (i == current) continue;
                var d = navigation[i].center - origin;
                float along = Vector2.Dot(d, direction);
                // Entries behind, beside or at most one pixel ahead are not in this direction.
                if (along <= 1f) continue;
                float across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
                if (across > along * 2f) continue;
                // Sideways distance counts double. Going right from (0, 0), an entry at (100, 0)
                // scores 100 and one at (40, 40) scores 40 + 80 = 120, so the first wins; one at
                // (10, 30) was already skipped because 30 is more than 2 × 10.
                float score = along + (across * 2f);
                if (score < bestScore)
                {
                    bestScore = score;
                    next = navigation[i].go;
                }
            }
        }
        if (next is not null) SetSelected(next);
    }

    /// <summary>
    /// Needs a non-empty navigation list. With A (100, 300), B (200, 300) and C (100, 200), forward
    /// from A gives B, and forward from C finds nothing later and wraps to A. Centres within half a
    /// pixel in y count as one row.
    /// </summary>
    private GameObject? ReadingNeighbour(int current, bool backwards)
    {
        // Reading order without sorting: the neighbour is the closest entry before or after the
        // current one by (row from the top, then x).
        static bool Before(Vector2 a, Vector2 b) => a.Y > b.Y + 0.5f || (MathF.Abs(a.Y - b.Y) <= 0.5f && a.X < b.X);
        int pick = -1;
        // No current entry: the first in reading order is taken, whichever way the caller was
        // going.
        if (current < 0)
        {
            for (int i = 0; i < navigation.Count; i++)
                if (pick < 0 || Before(navigation[i].center, navigation[pick].center)) pick = i;
            return navigation[pick].go;
        }
        var c = navigation[current].center;
        for (int i = 0; i < navigation.Count; i++)
        {
            if (i == current) continue;
            var p = navigation[i].center;
            bool candidate = backwards ? Before(p, c) : Before(c, p);
            if (!candidate) continue;
            // Among the candidates the nearest is the latest one when going back and the earliest
            // one when going forward.
            if (pick < 0 || (backwards ? Before(navigation[pick].center, p) : Before(p, navigation[pick].center))) pick = i;
        }
        if (pick < 0)
        {
            // Wrap around to the first (or last) in reading order.
            for (int i = 0; i < navigation.Count; i++)
            {
                var p = navigation[i].center;
                if (pick < 0 || (backwards ? Before(navigation[pick].center, p) : Before(p, navigation[pick].center))) pick = i;
            }
        }
        return navigation[pick].go;
    }
}
