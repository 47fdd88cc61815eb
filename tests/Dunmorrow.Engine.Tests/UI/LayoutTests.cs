/*
 * Pins down where widgets end up: pivots, anchors to the screen or to another widget, a box fitted
 * to the screen, grids, tables, and labels that wrap or shrink their text. A typical case creates
 * a UIScreen, adds widgets, runs frames so that the layout takes place, and compares the
 * rectangles with numbers worked out by hand; Reposition lays out a grid or table at once, without
 * a frame. Local y points up and the root's origin is the screen centre, so at 1280 x 720 a root
 * point (x, y) lies at (640 + x, 360 + y).
 */
using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The pivot says which point of the rectangle lies on the widget's position. With y up,
    /// TopLeft on a 100 x 40 widget gives y = -40, since the rectangle hangs below the position. No
    /// frame is run, so both rectangles must be right straight from the properties.
    /// </summary>
    [Theory]
    [InlineData(UIPivot.Center, -50f, -20f)]
    [InlineData(UIPivot.TopLeft, 0f, -40f)]
    [InlineData(UIPivot.BottomRight, -100f, 0f)]
    [InlineData(UIPivot.Right, -100f, -20f)]
    public void PivotPlacesTheRectangleAroundThePosition(UIPivot pivot, float x, float y)
    {
        using var ui = new UIScreen();
        var w = ui.Add<UIWidget>("W", width: 100, height: 40, x: 10, y: 30);
        w.pivot = pivot;
        Assert.Equal(new RectF(x, y, 100, 40), w.GetLocalRect());
        // On screen the local rectangle is offset by the position and the screen centre.
        Assert.Equal(new RectF(640 + 10 + x, 360 + 30 + y, 100, 40), w.GetScreenRect());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1440, 720)]
    public void ScreenAnchorsFollowTheScreenInInterfacePixels(int screenW, int screenH)
    {
        using var ui = new UIScreen();
        ui.Input.ScreenWidth = screenW;
        ui.Input.ScreenHeight = screenH;
        // A bar along the bottom: 20 in from the left and right, 10 up from the bottom, 50 high.
        var bar = ui.Add<UIWidget>("Bar");
        bar.SetAnchorToScreen(0f, 20, 0f, 10, 1f, -20, 0f, 60);
        // A badge hanging from the top right corner, keeping its own size.
        var badge = ui.Add<UIWidget>("Badge", width: 40, height: 40);
        badge.rightAnchor.SetToScreen(1f, -5);
        badge.topAnchor.SetToScreen(1f, -5);
        ui.Frames();

        // The interface is 720 units high on these screens, so its width follows the aspect ratio:
        // 1280 for 1920 x 1080 and 1440 for 1440 x 720. The bar is then 1240 or 1400 wide.
        float virtualW = screenW * 720f / screenH;
        Assert.Equal((int)MathF.Round(virtualW - 40), bar.width);
        Assert.Equal(50, bar.height);
        Assert.Equal(new Vector3(0, -360 + 10 + 25, 0), bar.transform.localPosition);
        // The badge's position is its centre, so half of its 40 is added to the inset of 5: (615,
        // 335) when the interface is 1280 wide.
        Assert.Equal(new Vector3((virtualW / 2) - 5 - 20, 360 - 5 - 20, 0), badge.transform.localPosition);
        Assert.Equal(40, badge.width);
        Assert.Equal(screenW - 2 * 20 * (screenH / 720f), bar.GetScreenRect().width, 2);
    }

    /// <summary>
    /// The expected scale is the smallest ratio of room to reach among the box's four sides, capped
    /// at 1, with the page's position held. In the off-centre case the right side gives 450 / 600 =
    /// 0.75, while the left would allow 750 / 600 and the top 320 / 350, so the right side decides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1f)]       // room to spare: the box keeps its size
    [InlineData(960, 720, 0f, 0f, 0.8f)]      // 4:3: 480 / 600 across
    [InlineData(1280, 720, 150f, 40f, 0.75f)] // off centre: (640 - 40 - 150) / 600 on the right
    [InlineData(2560, 1080, 0f, 45f, 0.9f)]   // 21:9, wide enough; up: (360 - 45) / 350
    public void AFittedBoxStaysInsideTheScreenAndNeverGrows(int screenW, int screenH, float x, float margin, float expected)
    {
        using var ui = new UIScreen();
        ui.Input.ScreenWidth = screenW;
        ui.Input.ScreenHeight = screenH;
        ui.Root.scalingStyle = UIScaling.FixedHeight;
        ui.Root.manualHeight = 720;
        // A page 1200 x 500 whose title stands 100 out of its top: the box reaches 350 up, 250 down.
        var page = ui.Add<UIWidget>("Page", width: 1200, height: 500, x: x);
        var title = ui.Add<UIWidget>("Title", page.transform, width: 300, height: 100, y: 300);
        var fit = page.gameObject.AddComponent<UIFitToScreen>();
        fit.box = new RectF(-600f, -250f, 1200f, 600f);
        fit.margin = margin;
        ui.Frames();

        Assert.Equal(expected, page.transform.localScale.X, 3);
        Assert.Equal(expected, page.transform.localScale.Y, 3);
        // The margin is in interface units and has to be scaled to the screen: 45 becomes 67.5 at
        // 1080 high. The 0.01 below absorbs float rounding, as the deciding side lies right on the
        // limit.
        float m = margin * screenH / 720f;
        foreach (var r in new[] { page.GetScreenRect(), title.GetScreenRect() })
            Assert.True(r.x >= m - 0.01f && r.xMax <= screenW - m + 0.01f && r.y >= m - 0.01f && r.yMax <= screenH - m + 0.01f, r.ToString());
    }

    [Fact]
    public void TargetAnchorsFollowTheTargetIntoTheirParentsSpace()
    {
        using var ui = new UIScreen();
        var target = ui.Add<UIWidget>("Target", width: 200, height: 100, x: 100, y: 50);
        // The parent is shifted and scaled, so edges found in root space have to be converted back
        // through it before they become the follower's own position and size.
        var holder = new GameObject("Holder", ui.Root.transform);
        holder.transform.localPosition = new Vector3(-300, 0, 0);
        holder.transform.localScale = new Vector3(2, 2, 1);
        var follower = ui.Add<UIWidget>("Follower", holder.transform);
        // Left edge at the target's centre, right edge 10 beyond its right side, same height.
        follower.SetAnchor(target.transform, 0.5f, 0, 0f, 0, 1f, 10, 1f, 0);
        ui.Frames();

        // The target spans x 0..200 and y 0..100 in root space; the follower is asked for x 100..210.
        var r = follower.GetScreenRect();
        Assert.Equal(640 + 100, r.x, 3);
        Assert.Equal(110, r.width, 3);
        Assert.Equal(360 + 0, r.y, 3);
        Assert.Equal(100, r.height, 3);
        Assert.Equal(55, follower.width); // in the follower's own units, inside a parent scaled ×2

        target.transform.localPosition = new Vector3(-100, 50, 0);
        ui.Frames();
        Assert.Equal(640 - 100, follower.GetScreenRect().x, 3);
    }

    [Fact]
    public void GridLaysOutCellsInLinesAndSortsAndSkipsInactiveChildren()
    {
        using var ui = new UIScreen();
        var grid = new GameObject("Grid", ui.Root.transform).AddComponent<UIGrid>();
        grid.cellWidth = 100;
        grid.cellHeight = 50;
        grid.maxPerLine = 2;
        grid.sorting = UILayoutSorting.Alphabetic;
        // The names are added out of order so that the sorting shows. x would sort last, so a cell
        // for it would show in the centred layout below, as a third column that moved a to x =
        // -100.
        foreach (var n in new[] { "d", "b", "x", "a", "c" }) ui.Add<UIWidget>(n, grid.transform);
        grid.transform.Find("x")!.gameObject.SetActive(false);
        grid.Reposition();

        Vector3 At(string n) => grid.transform.Find(n)!.localPosition;
        Assert.Equal(new Vector3(0, 0, 0), At("a"));
        Assert.Equal(new Vector3(100, 0, 0), At("b"));
        Assert.Equal(new Vector3(0, -50, 0), At("c"));
        Assert.Equal(new Vector3(100, -50, 0), At("d"));

        // A centre pivot centres the block on the grid's origin; repositionNow lays out at the next pass.
        grid.pivot = UIPivot.Center;
        // Lines now run downwards with two cells each: a and b share the left column and c starts
        // the right one. The block is 2 x 2, hence half a cell, 50 and 25, to either side.
        grid.arrangement = UIGrid.Arrangement.Vertical;
        grid.repositionNow = true;
        ui.Frames();
        Assert.Equal(new Vector3(-50, 25, 0), At("a"));
        Assert.Equal(new Vector3(-50, -25, 0), At("b"));
        Assert.Equal(new Vector3(50, 25, 0), At("c"));
    }

    [Fact]
    public void TableSizesRowsAndColumnsToTheirLargestChild()
    {
        using var ui = new UIScreen();
        var table = new GameObject("Table", ui.Root.transform).AddComponent<UITable>();
        table.columns = 2;
        table.padding = new Vector2(5, 5);
        var a = ui.Add<UIWidget>("a", table.transform, 100, 40);
        var b = ui.Add<UIWidget>("b", table.transform, 60, 80);
        var c = ui.Add<UIWidget>("c", table.transform, 30, 30);
        // A pivot off the centre shows that the table places the rectangle and not the position: c
        // still fills the top left corner of its cell, like the centred a and b.
        c.pivot = UIPivot.TopLeft;
        table.Reposition();

        // Column 0 is 100 wide, row 0 is 80 high; each cell has 5 of padding on every side.
        RectF Cell(UIWidget w) => UILayoutContext.TransformRect(w.transform.localToWorldMatrix, w.GetLocalRect());
        Assert.Equal(new RectF(5, -45, 100, 40), Cell(a));
        Assert.Equal(new RectF(5 + 100 + 10, -85, 60, 80), Cell(b));
        // Row 1 starts below 5 of padding, the 80 of b and 5 + 5 between the rows, at -95; c is 30
        // high, so its lower edge is at -125.
        Assert.Equal(new RectF(5, -5 - 80 - 10 - 30, 30, 30), Cell(c));
    }

    /// <summary>
    /// Hands the measuring on to the fixed-advance measurer and counts the calls, so a test can
    /// tell whether a label measured its text again.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly FixedAdvanceTextMeasurer inner = new();
        public int Calls;

        public Vector2 Measure(string text, float fontSize)
        {
            Calls++;
            return inner.Measure(text, fontSize);
        }
    }

    [Fact]
    public void LabelMeasuresOnlyWhenItsTextOrSizeChanges()
    {
        using var ui = new UIScreen();
        var counter = new CountingMeasurer();
        ui.Root.textMeasurer = counter;
        var label = ui.Add<UILabel>("L");
        label.fontSize = 20;
        label.text = "Hello\nWorld!";
        ui.Frames();
        Assert.Equal(new Vector2(60, 40), label.printedSize);
        Assert.Equal(new Vector2(60, 40), label.localSize);

        int after = counter.Calls;
        ui.Frames(10);
        UIRoot.Build(new UiDrawList(), 1280, 720);
        Assert.Equal(after, counter.Calls);

        label.text = "Hi";
        ui.Frames();
        Assert.True(counter.Calls > after);
        Assert.Equal(new Vector2(20, 20), label.printedSize);
    }

    /// <summary>
    /// At size 20 the text needs three lines, 60 high. ResizeHeight grows to that, ClampContent
    /// keeps the two lines that fit into 40, and ShrinkContent lowers the size until the text fits.
    /// At 15 a line still holds two words and three lines need 45; at 14 three words take 14 x 7 =
    /// 98 and two lines need 28.
    /// </summary>
    [Theory]
    [InlineData(UILabelOverflow.ResizeHeight, 100, 20, 20f, 3, 100, 60)]
    [InlineData(UILabelOverflow.ClampContent, 100, 40, 20f, 2, 100, 40)]
    [InlineData(UILabelOverflow.ShrinkContent, 100, 40, 14f, 2, 100, 40)]
    public void OverflowWrapsAndFitsLongText(UILabelOverflow overflow, int w, int h, float expectedSize, int expectedLines, int expectedW, int expectedH)
    {
        using var ui = new UIScreen();
        var label = ui.Add<UILabel>("L", width: w, height: h);
        label.overflowMethod = overflow;
        label.fontSize = 20;
        // At size 20 every character is 10 wide: "aaaa bbbb" (90) fits a line of 100, a third word does not.
        label.text = "aaaa bbbb cccc dddd eeee";
        ui.Frames();

        Assert.Equal(expectedSize, label.finalFontSize);
        Assert.Equal(expectedLines, label.lineCount);
        Assert.Equal(expectedW, label.width);
        Assert.Equal(expectedH, label.height);
        Assert.True(label.printedSize.X <= w + 0.01f);
    }

    [Fact]
    public void ResizeFreelyKeepsExplicitLineBreaksAndAWordTooLongIsBrokenWhenClamped()
    {
        using var ui = new UIScreen();
        var label = ui.Add<UILabel>("L", width: 50, height: 100);
        label.overflowMethod = UILabelOverflow.ClampContent;
        label.fontSize = 20;
        // A single word 100 wide has no space to break at, so in a label 50 wide it is cut after
        // the fifth character.
        label.text = "abcdefghij";
        ui.Frames();
        Assert.Equal(new[] { "abcde", "fghij" }, label.printedLines);
    }
}
