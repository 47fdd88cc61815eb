using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

public partial class SafeCoroutineRunner
{
    /// <summary>Guarded reads of the interface toolkit's registries, safe when there is no interface.</summary>
    public static class UISafeAccess
    {
        /// <summary>The first interface root (it carries its layer's interface camera, <see cref="UIRoot.uiCamera"/>), or null.</summary>
        public static UIRoot? GetFirstUICamera()
        {
            var roots = UIRoot.list;
            return roots.Count > 0 ? roots[0] : null;
        }

        public static int GetPanelCount() => UIPanel.list.Count;

        /// <summary>Calls the action on each panel of a copy of the registry; a failure is logged, not thrown.</summary>
        public static void SafeIteratePanels(Action<UIPanel> action)
        {
            try
            {
                var copy = UIPanel.list.ToArray();
                foreach (var panel in copy)
                    if (EngineObject.IsAlive(panel)) action(panel);
            }
            catch (Exception ex)
            {
                Engine.Log.Error("UISafeAccess: SafeIteratePanels failed: " + ex.Message);
            }
        }

        /// <summary>Draw calls of the last frame drawn; 0 without a renderer.</summary>
        public static int GetActiveDrawCallCount() => EngineHost.Current?.Stats.DrawCalls ?? 0;
    }
}
