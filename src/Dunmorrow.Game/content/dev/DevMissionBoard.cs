using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Content.UI;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.World;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Development stand-in for the menus' missions panel until the menus show it: the L key opens the
/// missions board over the game (as the pause screen would show it), and after a run, when a slot
/// mission is finished, the board opens by itself and plays the game-over presentation (stamp, credit,
/// replace, one card after another), then the missions of one run start over. DUNMORROW_DEV_MISSIONS
/// (any value) opens the board at start; DUNMORROW_DEV_DEATH_AT (game seconds) ends every run that
/// long after it started, so the presentation can be watched without playing.
/// </summary>
public sealed class DevMissionBoard : Behaviour
{
    public const string OpenVariable = "DUNMORROW_DEV_MISSIONS";
    public const string DeathVariable = "DUNMORROW_DEV_DEATH_AT";
    public const KeyCode ToggleKey = KeyCode.L;

    private static readonly WaitForSecondsRealtime LingerAfterCards = new(2.5f);

    public MissionCardContent.Board? board;
    public GameObject? overlay;
    public bool openAtStart;

    /// <summary>Game seconds of play after which the truck is wrecked; negative: never.</summary>
    public float deathAt = -1f;

    private float playedThisRun;
    private bool wreckedThisRun;

    public bool IsOpen => IsAlive(overlay) && overlay!.activeSelf;

    /// <summary>True from a game over with finished missions until the board has replaced them.</summary>
    public bool PlayingGameOver { get; private set; }

    protected override void Awake() => Menu.OnPauseListener += OnMenuOpened;

    protected override void OnDestroy() => Menu.OnPauseListener -= OnMenuOpened;

    protected override void Start()
    {
        if (openAtStart) SetOpen(true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey) && !PlayingGameOver) SetOpen(!IsOpen);
        WreckWhenDue();
    }

    /// <summary>Shows the board with the slots as they are (no swap), or hides it.</summary>
    public void SetOpen(bool open)
    {
        if (!IsAlive(overlay) || board is null) return;
        overlay!.SetActive(open);
        board.Root.SetActive(open);
        if (!open) return;
        var manager = MissionManager.Singleton;
        if (IsAlive(manager)) manager!.RefreshMissionsNoDelay(board.Cards[0], board.Cards[1], board.Cards[2]);
    }

    /// <summary>The game-over screen opened: the slot progress is saved, and finished missions are shown
    /// being replaced.</summary>
    private void OnMenuOpened()
    {
        var menu = Menu.instance;
        var manager = MissionManager.Singleton;
        if (!IsAlive(menu) || !menu!.showingGameOver || !IsAlive(manager) || board is null) return;
        manager!.SaveActiveMissionsProgress();
        if (!manager.SomeMissionFinished())
        {
            manager.ResetPerGameMissions();
            return;
        }
        if (!IsAlive(menu.pauseGameOverShake)) menu.pauseGameOverShake = board.Shake;
        StartRoutine(PlayGameOver(manager));
    }

    private IEnumerator PlayGameOver(MissionManager manager)
    {
        PlayingGameOver = true;
        overlay!.SetActive(true);
        board!.Root.SetActive(true);
        manager.RefreshMissions(board.Cards[0], board.Cards[1], board.Cards[2]);
        while (manager.missionsAnimating) yield return null;
        manager.ResetPerGameMissions();
        yield return LingerAfterCards;
        SetOpen(false);
        PlayingGameOver = false;
    }

    private void WreckWhenDue()
    {
        if (deathAt < 0f) return;
        var controller = GameController.instance;
        var truck = Truck.instance;
        var menu = Menu.instance;
        bool playing = IsAlive(controller) && !controller!.isGameOverState && IsAlive(menu) && menu!.isInGame && IsAlive(truck);
        if (!playing)
        {
            playedThisRun = 0f;
            wreckedThisRun = false;
            return;
        }
        playedThisRun += Time.deltaTime;
        if (wreckedThisRun || playedThisRun < deathAt) return;
        wreckedThisRun = true;
        truck!.TakeDamage(truck.health + 1);
    }

    /// <summary>The board under the interface root, over the HUD and under the dialogs.</summary>
    public static DevMissionBoard Create(Transform uiRoot, MissionManager? manager, Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var aid = new GameObject("DevMissionBoard").AddComponent<DevMissionBoard>();
        var overlay = UiKit.Node("DevMissions", uiRoot);
        overlay.AddComponent<UIPanel>().depth = 60;
        var shade = UiKit.FullScreen(UiKit.Sprite(overlay.transform, "Shade", HudSprites.White, 1280, 720, 0, 0, new Color(0.03f, 0.02f, 0.02f, 0.55f), 0));
        shade.gameObject.AddComponent<UIHitArea>();
        aid.board = MissionCardContent.Build(overlay.transform, manager, 61);
        overlay.SetActive(false);
        aid.overlay = overlay;
        aid.openAtStart = !string.IsNullOrEmpty(read(OpenVariable));
        if (float.TryParse(read(DeathVariable), NumberStyles.Float, CultureInfo.InvariantCulture, out float at) && float.IsFinite(at) && at >= 0f)
            aid.deathAt = at;
        return aid;
    }
}
