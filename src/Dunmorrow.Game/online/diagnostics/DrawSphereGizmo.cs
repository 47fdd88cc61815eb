using System.Numerics;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Diagnostics;

/// <summary>
/// Marks its object's position with a solid yellow sphere of radius 0.5, in debug builds or with the
/// diagnostics switched on (there is no editor view to draw it in, so it is drawn in the game).
/// </summary>
public class DrawSphereGizmo : Behaviour
{
    public static readonly Color GizmoColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private GameObject? marker;

    public GameObject? Marker => marker;

    protected override void OnEnable()
    {
        if (!DevDiagnostics.Enabled()) return;
        if (marker is null)
        {
            marker = new GameObject("Gizmo", transform);
            marker.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Sphere(0.5f, name: "Gizmo sphere");
            marker.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit", "Gizmo") { color = GizmoColor };
        }
        marker.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (IsAlive(marker)) marker!.SetActive(false);
    }
}
