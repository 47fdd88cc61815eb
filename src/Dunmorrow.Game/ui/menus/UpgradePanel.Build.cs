/*
 * Rebuilds the panel's rows and ties them to its grid and scroll view. CreateUpgradeDisplays is
 * the centre: it drops the old rows, makes the rotating row, then makes one row per entry the
 * upgrade manager lists, and lays the grid out last. It builds only after Initialize has set
 * isInitialized, which ForceCreateDisplays arranges itself. Both kinds of row pass through
 * SetupScrollViewForDisplay, which looks up the scroll view when none is alive. The remaining
 * methods redo layout or tell whether an object lies in a panel, by walking up its parents.
 */
using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Menus;

public partial class UpgradePanel
{
    public void RecreateAllDisplays() => CreateUpgradeDisplays();

    public void ForceRecreateDisplays() => CreateUpgradeDisplays();

    public void SetupUpgradeDisplays() => CreateUpgradeDisplays();

    /// <summary>Makes sure the manager has entries, initialises and builds.</summary>
    public void ForceCreateDisplays()
    {
        var manager = UpgradeManager.instance;
        if (!IsAlive(manager))
        {
            Log.Error("UpgradeManager.instance is null! Cannot create displays.");
            return;
        }
        // Defaults go in only when the manager has no entries, so upgrades already loaded are not
        // set up again.
        if (manager!.grenadeUpgrades.Count == 0)
        {
            Log.Info("Forcing UpgradeManager initialization...");
            manager.InitializeDefaultGrenadeUpgrades();
            manager.SetupDefaultHudDisplay();
        }
        // Must come before the build, which refuses to run until isInitialized is true. On a panel
        // already initialised it returns early, so repeated calls add no second subscription.
        Initialize();
        CreateUpgradeDisplays();
    }

    /// <summary>Removes the rows built before, then one rotating row and one row per listed weapon.</summary>
    public void CreateUpgradeDisplays()
    {
        // Both guards stand before the teardown, so a call that cannot build leaves the existing
        // rows in place.
        if (!isInitialized)
        {
            Log.Warning("UpgradePanel not initialized yet");
            return;
        }
        var manager = UpgradeManager.instance;
        if (!IsAlive(manager))
        {
            Log.Error("UpgradeManager.instance is null!");
            return;
        }
        foreach (var d in spawnedDisplays)
            if (IsAlive(d)) Destroy(d.gameObject);
        // The count matters outside this method: OnEnable schedules another build attempt while it
        // is zero.
        spawnedDisplays.Clear();
        if (IsAlive(spawnedRotating))
        {
            // Out of the grid at once, so the grid lays out only the new rows this frame.
            spawnedRotating!.SetActive(false);
            Destroy(spawnedRotating);
        }
        // Cleared even though a new row usually follows: if CreateRotatingRow stops early,
        // RotatingRow then reports none. It also tells a pending survival check that its row was
        // replaced.
        spawnedRotating = null;
        if (!IsAlive(upgradeScrollView)) SetupScrollViewReference();

        // An early return in there skips only the rotating row; the weapon rows below are still
        // built.
        CreateRotatingRow();
        if (IsAlive(upgradeDisplayGrid) && upgradeDisplayPrefab is not null)
        {
            foreach (var entry in manager!.GetHudDisplayUpgradeData())
            {
                Log.Info("Creating display for: " + GrenadeManager.NameOf(entry.grenadeType));
                var row = Instantiate(upgradeDisplayPrefab, upgradeDisplayGrid!.transform);
                row.SetActive(true);
                var display = row.GetComponent<GrenadeUpgradeUIDisplay>();
                // The component must sit on the template's root. A row without it is destroyed and
                // skipped, so the list holds only rows that can be redrawn, and the other entries
                // still get theirs.
                if (display is null)
                {
                    Log.Error("UpgradePanel [" + PanelName + "]: the row template has no GrenadeUpgradeUIDisplay");
                    Destroy(row);
                    continue;
                }
                SetupScrollViewForDisplay(row);
                display.SetupUpgradeDisplay(entry.grenadeType);
                spawnedDisplays.Add(display);
            }
        }
        // Layout waits until all new rows are in the grid, and the scroll reset follows it because
        // the scroll range depends on where the rows ended up.
        if (IsAlive(upgradeDisplayGrid)) upgradeDisplayGrid!.Reposition();
        if (IsAlive(upgradeScrollView)) upgradeScrollView!.ResetPosition();
    }

    private void CreateRotatingRow()
    {
        if (rotatingUpgradeDisplayPrefab is null)
        {
            Log.Warning("UpgradePanel [" + PanelName + "]: rotatingUpgradeDisplayPrefab is not assigned!");
            return;
        }
        if (!IsAlive(upgradeDisplayGrid))
        {
            Log.Error("UpgradePanel [" + PanelName + "]: Cannot instantiate rotating upgrade display - upgradeDisplayGrid is null!");
            return;
        }
        var row = Instantiate(rotatingUpgradeDisplayPrefab, upgradeDisplayGrid!.transform);
        row.SetActive(true);
        // Recorded before the component check, so that even a row failing it is removed by the
        // next build.
        spawnedRotating = row;
        // Searches children and inactive objects too, so the component may sit below the row's
        // root, unlike on a weapon row.
        if (row.GetComponentInChildren<RotatingUpgradeUIDisplay>(true) is null)
        {
            Log.Warning("UpgradePanel [" + PanelName + "]: RotatingUpgradeUIDisplay component not found on instantiated object!");
            return;
        }
        SetupScrollViewForDisplay(row);
        if (isActiveAndEnabled) StartRoutine(CheckRotatingRowSurvived(row));
    }

    /// <summary>
    /// Looks one frame later and only logs. A row removed by a rebuild is not reported, since
    /// spawnedRotating then holds null or the newer row; a row destroyed by anything else is still
    /// the one referenced there.
    /// </summary>
    private IEnumerator CheckRotatingRowSurvived(GameObject row)
    {
        yield return null;
        if (!IsAlive(row) && ReferenceEquals(spawnedRotating, row))
            Log.Error("UpgradePanel [" + PanelName + "]: Rotating display was destroyed after instantiation!");
    }

    /// <summary>The scroll view of this panel: the assigned one when it lies in the panel, else the first
    /// found below the panel object, below this object, or the scene's "UpgradeScroll" inside the panel.</summary>
    private void SetupScrollViewReference()
    {
        if (IsAlive(upgradeScrollView))
        {
            if (!IsAlive(panelObject) || IsSelfOrBelow(upgradeScrollView!.transform, panelObject!.transform)) return;
            Log.Warning("UpgradePanel [" + PanelName + "]: Assigned scroll view '" + upgradeScrollView.name + "' is not part of this panel's hierarchy. Will search for correct one.");
            upgradeScrollView = null;
        }
        if (IsAlive(panelObject))
        {
            // Inactive objects are included because ClosePanel switches the panel object off after
            // its slide, and a build may run while it is closed.
            upgradeScrollView = panelObject!.GetComponentInChildren<UIScrollView>(true);
            if (upgradeScrollView is not null) return;
        }
        upgradeScrollView = GetComponentInChildren<UIScrollView>(true);
        if (upgradeScrollView is not null) return;
        var named = GameObject.Find("UpgradeScroll");
        var view = named?.GetComponent<UIScrollView>();
        if (view is not null)
        {
            // The name search covers the whole scene and could return another panel's view, so the
            // result counts only when it lies under this panel's object.
            if (IsAlive(panelObject) && IsSelfOrBelow(view.transform, panelObject!.transform))
            {
                upgradeScrollView = view;
                return;
            }
            Log.Warning("UpgradePanel [" + PanelName + "]: the scene's UpgradeScroll is not part of this panel; ignored");
        }
        // The field is still null here, so the next row to be wired searches again and may log
        // this again.
        Log.Error("UpgradePanel [" + PanelName + "]: no scroll view found in the panel's hierarchy; scrolling and button clicks may not work");
    }

    /// <summary>Points the row's drag forwarding at the panel's scroll view.</summary>
    private void SetupScrollViewForDisplay(GameObject row)
    {
        // Once found, the view stays in the field, so later rows skip the search.
        if (!IsAlive(upgradeScrollView)) SetupScrollViewReference();
        foreach (var drag in row.GetComponentsInChildren<UIDragScrollView>(true))
        {
            if (IsAlive(upgradeScrollView)) drag.scrollView = upgradeScrollView;
            else Log.Warning("UpgradePanel [" + PanelName + "]: a row forwards drags but there is no scroll view to forward them to");
        }
    }

    public void RefreshGrid()
    {
        if (IsAlive(upgradeDisplayGrid)) upgradeDisplayGrid!.Reposition();
    }

    public void ForceScrollViewUpdate()
    {
        if (!IsAlive(upgradeScrollView))
        {
            Log.Error("upgradeScrollView is null!");
            return;
        }
        upgradeScrollView!.UpdateScrollbars(true);
        upgradeScrollView.RestrictWithinBounds(true);
        RefreshGrid();
    }

    /// <summary>
    /// Lays out the grid even with no scroll view, whereas ForceScrollViewUpdate stops before
    /// touching the grid in that case.
    /// </summary>
    public void FixGridPositioning()
    {
        if (IsAlive(upgradeDisplayGrid))
        {
            upgradeDisplayGrid!.Reposition();
            Log.Info("Grid repositioned");
        }
        if (!IsAlive(upgradeScrollView))
        {
            Log.Warning("upgradeScrollView is null - cannot reset position");
            return;
        }
        upgradeScrollView!.ResetPosition();
        upgradeScrollView.UpdateScrollbars(true);
    }

    public void FixScrollViewAssignments()
    {
        // Forgetting the view makes the first live row search afresh; the rows after it reuse that
        // result. With no live weapon row the field stays null until something else needs it.
        upgradeScrollView = null;
        foreach (var d in spawnedDisplays)
            if (IsAlive(d)) SetupScrollViewForDisplay(d.gameObject);
    }

    /// <summary>
    /// Without a live scroll view the answer is false even for an object inside a row. Rows are
    /// also tested directly, so one placed outside the scroll view still counts.
    /// </summary>
    public bool IsObjectPartOfPanelScrollView(GameObject? go)
    {
        if (!IsAlive(go) || !IsAlive(upgradeScrollView)) return false;
        var t = go!.transform;
        if (IsSelfOrBelow(t, upgradeScrollView!.transform)) return true;
        if (IsAlive(upgradeDisplayGrid) && IsSelfOrBelow(t, upgradeDisplayGrid!.transform)) return true;
        foreach (var d in spawnedDisplays)
            if (IsAlive(d) && IsSelfOrBelow(t, d.transform)) return true;
        if (IsAlive(panelObject))
            foreach (var r in panelObject!.GetComponentsInChildren<RotatingUpgradeUIDisplay>(true))
                if (IsSelfOrBelow(t, r.transform)) return true;
        return false;
    }

    /// <summary>
    /// The close and toggle buttons count by identity wherever they are placed, but a child of a
    /// toggle button outside the panel does not. With no live panel object, everything gives false.
    /// </summary>
    public bool IsObjectPartOfPanel(GameObject? go)
    {
        if (!IsAlive(go) || !IsAlive(panelObject)) return false;
        if (ReferenceEquals(go, closeButton) || ReferenceEquals(go, toggleButton)) return true;
        return IsObjectPartOfPanelScrollView(go) || IsSelfOrBelow(go!.transform, panelObject!.transform);
    }

    /// <summary>The first active panel of the scene holding the object; this panel plays no part.</summary>
    public UpgradePanel? GetPanelContainingObject(GameObject? go)
    {
        if (!IsAlive(go)) return null;
        // Panels are tried in the order they registered in Awake, so a toggle button shared by two
        // active panels belongs to the earlier one.
        foreach (var p in allPanels)
            if (IsAlive(p) && p.isActiveAndEnabled && p.IsObjectPartOfPanel(go)) return p;
        return null;
    }

    private static bool IsSelfOrBelow(Transform t, Transform root)
    {
        // The root counts as part of itself. For a row in a grid directly under the root, the walk
        // checks row, grid, root and matches on the third step.
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }
}
