using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Enemies;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.UI;

public static partial class MenuContent
{
    /// <summary>Far below the road and away from the outfit shop's stage.</summary>
    public static readonly Vector3 TeddyStageOrigin = new(0f, -4400f, 0f);

    private const int TeddyPicture = 170;

    /// <summary>
    /// The main menu's bear head that nods on real time: a head on a stage of its own, seen by a camera
    /// that draws into a picture under the quit button, and only while the main menu shows it.
    /// </summary>
    private static void BuildTeddyHead(Transform screen)
    {
        var stage = new GameObject("TeddyHeadStage");
        stage.transform.position = TeddyStageOrigin;
        var camGo = new GameObject("TeddyHeadCamera", stage.transform);
        camGo.transform.localPosition = new Vector3(0f, 0.05f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 0.62f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 20f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.55f, 0.76f, 0.95f, 1f);
        cam.depth = -11f;
        // Only the head: a camera that drew the whole scene's groups would cost as much as the game camera.
        cam.cullingMask = 1 << NextUnlockManager.PreviewLayer;
        var target = new RenderTexture(TeddyPicture, TeddyPicture, 16, "TeddyHead");
        cam.targetTexture = target;
        cam.enabled = false;

        var head = new GameObject("TeddyHead", stage.transform) { layer = NextUnlockManager.PreviewLayer };
        head.AddComponent<MeshFilter>().sharedMesh = BearFigure.Head;
        head.AddComponent<MeshRenderer>().sharedMaterial = new Material(EnemyCharacter.BearShader, "Menu head") { mainTexture = BearTextures.Get("teddy") };
        var face = new GameObject("Face", head.transform) { layer = NextUnlockManager.PreviewLayer };
        face.AddComponent<MeshFilter>().sharedMesh = BearFigure.FaceMeshes[0];
        face.AddComponent<MeshRenderer>().sharedMaterial = BearLook.FaceMaterial;
        head.transform.localRotation = QuaternionExt.Euler(10f, 200f, 0f);
        head.AddComponent<TeddyHeadBob>();

        var corner = Corner(screen, "TeddyCorner", UIAnchor.Side.TopLeft, 0, 0);
        corner.gameObject.AddComponent<UIPanel>().depth = PortraitDepth;
        // A framed portrait under the quit button.
        UiKit.Sliced(corner, "TeddyFrame", HudSprites.DialogFrame, TeddyPicture + 28, TeddyPicture + 28, 130, -220, Color.white, 2);
        var picture = UiKit.Node("TeddyHeadPicture", corner, 130, -220).AddComponent<UITexture>();
        picture.SetDimensions(TeddyPicture, TeddyPicture);
        picture.depth = 3;
        picture.mainTexture = target.texture;
        picture.gameObject.AddComponent<MenuPreviewCamera>().previewCamera = cam;
    }
}
