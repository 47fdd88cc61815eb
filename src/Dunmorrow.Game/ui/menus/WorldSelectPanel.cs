using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The world choice on the play display of the game-over screen: two world buttons with their
/// pictures and a marker on the current world. Both lead to the world "default" (the second world's
/// terrains appear inside it); a tap changes the world when needed (a fade to black while road,
/// bears, truck and sky are rebuilt) and then opens the menu's starting-wave modal.
/// </summary>
public class WorldSelectPanel : Behaviour
{
    public const string TravellingText = "Travelling...";
    public const string TexturePrefix = "Textures/LevelSelect/LevelSelect_";

    private static readonly WaitForSeconds RebuildSettle = new(2f);

    public TweenColor? fadeToBlack;
    public UILabel? loadingText;
    public UISprite? unlockSprite;
    public UISprite? unlockSprite2;
    public UILabel? unlockPrice;
    public UITexture? buttonDefault;
    public UITexture? buttonEgypt;
    public UISprite? playSprite1;
    public UISprite? playSprite2;
    public UISprite? egyptSelectedSprite;
    public UISprite? defaultSelectedSprite;

    private bool travelling;

    protected override void Awake()
    {
        var blocker = FadeBlocker();
        if (blocker is not null) blocker.enabled = false;
        if (loadingText is not null) loadingText.text = "";
    }

    protected override void OnEnable() => UpdateButtons();

    public void Show()
    {
        LoadButtonTextures();
        gameObject.SendMessage("BringIn");
        UpdateButtons();
    }

    public void Hide() => gameObject.SendMessage("BringOut");

    public void SelectDefault()
    {
        if (travelling) return;
        StartRoutine(SetScene(RoadTileManager.DefaultSceneName));
    }

    public void SelectEgypt()
    {
        if (travelling) return;
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(Menu.SelectSound, false, 1f, false);
        StartRoutine(SetScene(RoadTileManager.DefaultSceneName));
    }

    public void LoadButtonTextures()
    {
        buttonDefault?.LoadTexture(TexturePrefix + "Country_play");
        buttonEgypt?.LoadTexture(TexturePrefix + "Egypt_play");
    }

    public void UpdateButtons()
    {
        SetEnabled(unlockSprite, false);
        SetEnabled(unlockSprite2, false);
        if (unlockPrice is not null) unlockPrice.enabled = false;
        SetEnabled(playSprite1, true);
        SetEnabled(playSprite2, true);
        bool isDefault = isCurrentSceneDefault();
        SetEnabled(defaultSelectedSprite, isDefault);
        SetEnabled(egyptSelectedSprite, !isDefault);
    }

    public bool isCurrentSceneDefault()
    {
        var road = RoadTileManager.instance;
        return IsAlive(road) && road!.currentScene == RoadTileManager.DefaultSceneName;
    }

    /// <summary>The world change; a tap while one runs is ignored (the fade's blocker takes touches, and
    /// the keyboard could still reach the buttons).</summary>
    public IEnumerator SetScene(string sceneName)
    {
        travelling = true;
        try
        {
            var road = RoadTileManager.instance;
            if (!IsAlive(road) || road!.currentScene != sceneName)
            {
                var blocker = FadeBlocker();
                if (blocker is not null) blocker.enabled = true;
                fadeToBlack?.PlayForward();
                var slider = GetComponent<PanelSlider>();
                slider?.BringOut();
                float fade = fadeToBlack?.duration ?? 0f;
                for (float left = fade; left > 0f; left -= Time.deltaTime) yield return null;

                if (loadingText is not null) loadingText.text = TravellingText;
                if (IsAlive(road)) road!.SetScene(sceneName);
                // One bear pool serves every terrain of the one world, so there are no pools to rebuild.
                Rebuild();
                yield return RebuildSettle;

                if (loadingText is not null) loadingText.text = "";
                fadeToBlack?.PlayReverse();
                if (blocker is not null) blocker.enabled = false;
            }
            var menu = Menu.instance;
            var controller = GameController.instance;
            if (IsAlive(menu) && IsAlive(controller) && controller!.isGameOverState)
            {
                Hide();
                menu!.ShowWaveSelectionModal();
            }
        }
        finally
        {
            travelling = false;
        }
    }

    private static void Rebuild()
    {
        var waves = WaveManager.instance;
        if (IsAlive(waves)) waves!.OnSceneTransition();
        var controller = GameController.instance;
        if (IsAlive(controller)) controller!.ResetGameStats();
        var truck = Truck.instance;
        if (IsAlive(truck))
        {
            truck!.Reset();
            truck.SetupTruckModel();
            truck.SetupSkybox();
        }
        var road = RoadTileManager.instance;
        var scene = IsAlive(road) ? road!.GetCurrentSceneInfoSafe() : null;
        if (scene is not null) RenderSettings.fogColor = scene.fogColor;
        GC.Collect();
        Resources.UnloadUnusedAssets();
    }

    private UIHitArea? FadeBlocker() => IsAlive(fadeToBlack) ? fadeToBlack!.GetComponent<UIHitArea>() : null;

    private static void SetEnabled(Behaviour? b, bool on)
    {
        if (IsAlive(b)) b!.enabled = on;
    }
}
