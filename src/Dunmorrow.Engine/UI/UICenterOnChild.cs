using System.Numerics;

namespace Dunmorrow.Engine;

/// <summary>
/// Put on the object that holds a scroll view's rows (usually its grid): after every drag, and
/// when asked, the scroll view springs so that the row nearest the clip region's centre (or a
/// given row) sits in the centre. <see cref="onFinished"/> runs when the spring arrives.
/// </summary>
public sealed class UICenterOnChild : Behaviour
{
    public float springStrength = 8f;
    /// <summary>Runs when a centring spring has arrived (also after a player's drag).</summary>
    public readonly CallbackList onFinished = new();
    /// <summary>Runs when a row is chosen to be centred, with that row.</summary>
    public Action<GameObject>? onCenter;

    private UIScrollView? scrollView;
    private Action? dragFinishedHandler;
    private Action? springArrivedHandler;
    private GameObject? centered;

    /// <summary>The row centred last.</summary>
    public GameObject? centeredObject => EngineObject.IsAlive(centered) ? centered : null;

    private UIScrollView? ScrollView
    {
        get
        {
            if (!EngineObject.IsAlive(scrollView)) scrollView = GetComponentInParent<UIScrollView>();
            return scrollView;
        }
    }

    protected internal override void OnEnable()
    {
        dragFinishedHandler ??= Recenter;
        ScrollView?.onDragFinished.Add(dragFinishedHandler);
    }

    protected internal override void OnDisable()
    {
        if (dragFinishedHandler is not null && EngineObject.IsAlive(scrollView)) scrollView!.onDragFinished.Remove(dragFinishedHandler);
    }

    /// <summary>Centres the active row nearest to the centre of the clip region.</summary>
    public void Recenter()
    {
        var sv = ScrollView;
        var panel = sv?.panel;
        if (sv is null || panel is null) return;
        var centre = ClipCentre(panel);
        Transform? best = null;
        float bestDistance = float.MaxValue;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            var p = panel.transform.InverseTransformPoint(child.position);
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), centre);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = child;
            }
        }
        if (best is not null) CenterOn(best);
    }

    /// <summary>Springs the scroll view so that the row is in the centre of the clip region.</summary>
    public void CenterOn(Transform target)
    {
        var sv = ScrollView;
        var panel = sv?.panel;
        if (sv is null || panel is null || !EngineObject.IsAlive(target)) return;
        var p = panel.transform.InverseTransformPoint(target.position);
        var offset = new Vector2(p.X, p.Y) - ClipCentre(panel);
        if (!sv.canMoveHorizontally) offset.X = 0f;
        if (!sv.canMoveVertically) offset.Y = 0f;
        var svt = sv.transform;
        var moveLocal = new Vector3(-offset.X, -offset.Y, 0f);
        var destination = svt.localPosition + Vector3.Transform(moveLocal * svt.localScale, svt.localRotation);
        centered = target.gameObject;
        try
        {
            onCenter?.Invoke(target.gameObject);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UICenterOnChild on " + name + ": onCenter");
        }
        springArrivedHandler ??= SpringArrived;
        sv.SpringTo(destination, springStrength, springArrivedHandler);
    }

    private void SpringArrived() => onFinished.Invoke("UICenterOnChild on " + name);

    private static Vector2 ClipCentre(UIPanel panel)
    {
        var c = panel.finalClipRegion;
        return new Vector2(c.X, c.Y);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is UICenterOnChild c) onFinished.CopyFrom(c.onFinished, map);
    }
}
