/*
 * Checks that the UISafeAccess reads give null or zero while no interface exists and find the root
 * and panels once they do, and that visiting panels survives both a panel destroyed on the way and
 * a visitor that throws.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Tests.Core;

public class UISafeAccessTests
{
    [Fact]
    public void ReadsAnswerWithoutAnInterfaceAndAFailingVisitIsLogged()
    {
        using var t = new GameTestHost();
        using var log = new LogCapture();
        Assert.Null(SafeCoroutineRunner.UISafeAccess.GetFirstUICamera());
        Assert.Equal(0, SafeCoroutineRunner.UISafeAccess.GetPanelCount());
        Assert.Equal(0, SafeCoroutineRunner.UISafeAccess.GetActiveDrawCallCount());

        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        new GameObject("A", root.transform).AddComponent<UIPanel>();
        new GameObject("B", root.transform).AddComponent<UIPanel>();
        // Despite its name, the getter hands back the UIRoot component.
        Assert.Same(root, SafeCoroutineRunner.UISafeAccess.GetFirstUICamera());
        Assert.Equal(2, SafeCoroutineRunner.UISafeAccess.GetPanelCount());

        int visited = 0;
        SafeCoroutineRunner.UISafeAccess.SafeIteratePanels(p =>
        {
            visited++;
            if (p.name == "A") EngineObject.DestroyImmediate(p.gameObject); // changing the registry mid-visit is fine
        });
        // A removed itself during its own visit, yet B must still get its turn.
        Assert.Equal(2, visited);
        // The visitor's exception is caught and logged, so it does not reach this test.
        SafeCoroutineRunner.UISafeAccess.SafeIteratePanels(_ => throw new InvalidOperationException("broken panel"));
        Assert.True(log.HasError("UISafeAccess: SafeIteratePanels failed: broken panel"));
    }
}
