/*
 * Builds the bear-outfit dialog and the separate little scene that draws its bear heads.
 * BuildBearShop lays the dialog out while it is inactive, gives it an empty grid and a hidden
 * button template, adds the footer buttons, calls BuildPreview and only then activates it.
 * BuildPreview points a camera at a stage, renders into a texture shown behind the grid, and
 * passes MakeHead on as the factory for heads. The same column and cell constants size the grid,
 * the picture and the camera view, so they have to change together for heads and buttons to line
 * up.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.Models.Bears;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.Content.UI;

public static partial class StorePanels
{
    private const int ShopW = 1220, ShopH = 706;
    /// <summary>
    /// The grid comes to 6 * 186 = 1116 by 4 * 134 = 536. From GridTop 262 it ends at -274, and the
    /// 64-high footer buttons centred on FooterY (-307) reach up to -275, so one unit is left: a
    /// taller cell or a fifth row would run into them.
    /// </summary>
    private const int Columns = 6, CellW = 186, CellH = 134, GridW = Columns * CellW, GridH = 4 * CellH;
    private const float GridTop = 262f;
    /// <summary>The title plate sits on the page's top edge: half of it (less 4) stands out above the page.</summary>
    private const int TitlePlateH = 66;
    /// <summary>The random and close buttons, clear of the last row of outfits.</summary>
    private const float FooterY = -(ShopH / 2f) + 46f;
    /// <summary>
    /// 66 / 2 - 4 = 29: the plate is centred 4 below the page's top edge at 353, so it reaches up
    /// to 382.
    /// </summary>
    private const float TitleOverhang = (TitlePlateH / 2f) - 4f;

    /// <summary>The outfit shop: a grid of outfit buttons over the preview heads, the gems held, the
    /// random button and the close button.</summary>
    private static BearShopDialog BuildBearShop(Transform parent)
    {
        var go = UiKit.Node("BearShopDialog", parent);
        // Inactive while it is put together, so that no component wakes before its fields are set.
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = OverMenusDepth + 8;
        var shade = UiKit.FullScreen(UiKit.Sprite(go.transform, "Shade", HudSprites.White, 1280, 720, 0, 0, new Color(0.03f, 0.02f, 0.02f, 0.6f), 0));
        shade.gameObject.AddComponent<UIInputBlocker>();
        shade.gameObject.AddComponent<UIHitArea>();
        var page = UiKit.Sliced(go.transform, "Frame", HudSprites.DialogFrame, ShopW, ShopH, 0, 0, Color.white, 1).transform;
        // Six columns of outfits make the page wider than a 4:3 window and, with the title plate
        // standing out above it, taller than any: the page shrinks to fit the window it is in.
        var fit = page.gameObject.AddComponent<UIFitToScreen>();
        // The box runs from -353 up to 382, 735 high, so the fitting counts the overhanging title
        // plate as well as the page.
        fit.box = new RectF(-ShopW / 2f, -ShopH / 2f, ShopW, ShopH + TitleOverhang);
        UiKit.Sliced(page, "TitlePlate", HudSprites.DialogHeader, 420, TitlePlateH, 0, (ShopH / 2f) - 4f, Color.white, 2);
        UiKit.Label(page, "Title", "Bear Outfits", 34, 0, (ShopH / 2f) - 4f, UiPalette.Cream, 3);
        Balance(page, "Gems", HudSprites.Gem, InventoryManager.ComsumableType.Bucks, -(ShopW / 2f) + 130, (ShopH / 2f) - 4f);

        var dialog = go.AddComponent<BearShopDialog>();
        // The picture is placed by its centre, 262 - 268 = -6, but the grid by the centre of its
        // first cell, (-465, 195). Both cover the same area.
        float gridCentreY = GridTop - GridH / 2f;
        var pictures = UiKit.Node("PreviewHeads", page, 0, gridCentreY).AddComponent<UITexture>();
        pictures.SetDimensions(GridW, GridH);
        pictures.depth = 2;
        var grid = UiKit.Node("Grid", page, -GridW / 2f + CellW / 2f, GridTop - CellH / 2f).AddComponent<UIGrid>();
        grid.maxPerLine = Columns;
        grid.cellWidth = CellW;
        grid.cellHeight = CellH;
        dialog.uiGrid = grid;
        dialog.bearShopButtonPrefab = OutfitButtonTemplate(page, dialog);

        RandomButton(page, dialog);
        var close = CaptionButton(page, "CloseButton", "Close", 200, 64, (ShopW / 2f) - 150, FooterY, UiPalette.ButtonRed, 28,
            dialog.OnCloseClicked, out _);
        _ = close;
        BuildPreview(dialog, pictures);
        // Built active so that its creation hook runs (and hides it) before anyone shows it.
        go.SetActive(true);
        return dialog;
    }

    /// <summary>One outfit button, kept hidden; the shop clones it per outfit.</summary>
    private static GameObject OutfitButtonTemplate(Transform page, BearShopDialog dialog)
    {
        var root = UiKit.Node("OutfitButton", page);
        // Each clone starts inactive too, and has to be activated after it is filled in.
        root.SetActive(false);
        var name = UiKit.Label(root.transform, "Name", "", 20, 0, -14, UiPalette.Cream, 6);
        // The locked and unlocked widgets hold their buttons at the same spot, and the lock and
        // star share the top right corner, so one of each pair must be hidden at a time.
        var locked = UiKit.Node("LockedWidget", root.transform);
        var buy = CaptionButton(locked.transform, "Buy", "", 146, 38, 0, -44, UiPalette.ButtonGreen, 22, () => { }, out var cost);
        cost.transform.localPosition = new Vector3(14, 1, 0);
        UiKit.Sprite(buy.transform, "GemIcon", HudSprites.Gem, 30, 30, -40, 1, Color.white, 7);
        var lockIcon = UiKit.Sprite(root.transform, "Lock", HudSprites.Lock, 34, 34, CellW / 2f - 30, CellH / 2f - 26, Color.white, 6);
        var unlocked = UiKit.Node("UnlockedWidget", root.transform);
        var select = CaptionButton(unlocked.transform, "Select", "Select", 146, 38, 0, -44, UiPalette.ButtonBlue, 22, () => { }, out _);
        var check = UiKit.Sprite(root.transform, "Chosen", HudSprites.Star, 40, 40, CellW / 2f - 30, CellH / 2f - 26, Color.white, 6);

        var button = root.AddComponent<BearShopButton>();
        button.myBearNameLabel = name;
        button.myBearCostLabel = cost;
        button.LockedWidget = locked;
        button.UnlockedWidget = unlocked;
        button.lockSprite = lockIcon.gameObject;
        button.checkmarkSprite = check.gameObject;
        // Set(null) drops the empty placeholder handler. The real one is bound by object and
        // method name because this button gets cloned: a delegate to this component would make
        // each clone act on the template.
        buy.onClick.Set(null);
        buy.onClick.Add(root, nameof(BearShopButton.PurchaseBear));
        select.onClick.Set(null);
        select.onClick.Add(root, nameof(BearShopButton.SetBearActive));
        return root;
    }

    private static void RandomButton(Transform page, BearShopDialog dialog)
    {
        // It reuses BearShopButton with isRandomButton set, but leaves the name, cost, lock and
        // locked widget unassigned, so code handling a random button must not count on them.
        var root = UiKit.Node("RandomButton", page, -120, FooterY);
        var unlocked = UiKit.Node("UnlockedWidget", root.transform);
        var select = CaptionButton(unlocked.transform, "Select", "Random outfit each bear", 420, 64, 0, 0, UiPalette.ButtonBlue, 26, () => { }, out _);
        var check = UiKit.Sprite(root.transform, "Chosen", HudSprites.Star, 48, 48, 240, 0, Color.white, 6);
        var button = root.AddComponent<BearShopButton>();
        button.isRandomButton = true;
        button.UnlockedWidget = unlocked;
        button.checkmarkSprite = check.gameObject;
        // This button is not cloned, so a direct delegate is enough.
        select.onClick.Set(button.SetBearActive);
    }

    /// <summary>The stage of preview heads and its camera, drawing into the grid's picture.</summary>
    private static void BuildPreview(BearShopDialog dialog, UITexture pictures)
    {
        // The stage has no parent, so hiding the dialog does not hide it, and the interface's
        // scaling does not touch it.
        var stage = new GameObject("BearShopStage");
        stage.transform.position = BearShopPreview.StageOrigin;
        var camGo = new GameObject("BearShopCamera", stage.transform);
        // Ten units in front of the stage and turned round to face it; the clip planes at 1 and 20
        // leave room for the heads on both sides of the stage's origin.
        camGo.transform.localPosition = new Vector3(0f, 0f, 10f);
        camGo.transform.localRotation = QuaternionExt.Euler(0f, 180f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        // An orthographic size is half the view's height, so 536 / 2 pixels times UnitsPerPixel
        // makes one pixel of the picture exactly UnitsPerPixel wide in the world.
        cam.orthographicSize = GridH / 2f * BearShopPreview.UnitsPerPixel;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 20f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.42f, 0.26f, 0.14f, 1f);
        cam.depth = -10f;
        var target = new RenderTexture(GridW, GridH, 16, "BearShopHeads");
        cam.targetTexture = target;
        // Disabled, the camera takes no part in the normal drawing of a frame; BearShopPreview is
        // given it below.
        cam.enabled = false;
        pictures.mainTexture = target.texture;

        // Added while the dialog is still inactive, so the layout values and the head factory are
        // in place before it wakes.
        var preview = dialog.gameObject.AddComponent<BearShopPreview>();
        preview.previewCamera = cam;
        preview.stage = stage.transform;
        preview.columns = Columns;
        preview.cellWidth = CellW;
        preview.cellHeight = CellH;
        preview.gridWidth = GridW;
        preview.gridHeight = GridH;
        preview.makeHead = MakeHead;
    }

    /// <summary>A bear head turned a little to the side, with its face and an accessory socket on top.</summary>
    private static (Renderer head, Transform locator) MakeHead(Transform stage)
    {
        var root = new GameObject("PreviewHead", stage);
        root.transform.localScale = new Vector3(1.25f, 1.25f, 1.25f);
        root.transform.localRotation = QuaternionExt.Euler(-8f, -18f, 0f);
        root.AddComponent<MeshFilter>().sharedMesh = BearFigure.Head;
        var renderer = root.AddComponent<MeshRenderer>();
        // Each head has a material of its own, so that giving one another texture leaves the rest
        // alone. The meshes and the face material are shared, and a change to those would show on
        // all heads.
        renderer.sharedMaterial = new Material(EnemyCharacter.BearShader, "Shop head") { mainTexture = BearTextures.Get("teddy") };
        var face = new GameObject("Face", root.transform);
        face.AddComponent<MeshFilter>().sharedMesh = BearFigure.FaceMeshes[0];
        face.AddComponent<MeshRenderer>().sharedMaterial = BearLook.FaceMaterial;
        var locator = new GameObject("HeadLocator", root.transform).transform;
        locator.localPosition = new Vector3(0f, 0.05f, -0.02f);
        // The scale multiplies with the head's own: an accessory under the locator is drawn at
        // 1.25 * 1.5 = 1.875 times its size.
        locator.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        // Returned hidden; whoever asks for a head has to activate it.
        root.SetActive(false);
        return (renderer, locator);
    }
}
