namespace Dunmorrow.Engine;

/// <summary>
/// A component that places things during the interface's layout pass, before the widgets of its
/// object and its children are read (screen anchors, grids, tables, world-following widgets).
/// </summary>
internal interface IUILayoutHook
{
    /// <summary>Runs the layout; false hides the object's subtree for this pass (drawing and hits).</summary>
    bool OnUILayout(UILayoutContext context);
}
