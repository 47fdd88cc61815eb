using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Content.Dev;

/// <summary>
/// Dev aid for smoke tests and screenshots (DUNMORROW_DEV_PLAY): plays through the front end as a
/// player would, with scripted taps on the screen: it taps the splash once "Tap to Continue" shows,
/// then the main menu's play button once it has rolled in (or the resume button of a run restored at
/// start-up), and says when the run is playing. The taps go through the interface like real ones, so
/// the splash, the menu and the passage into play all run. The value "menu" stops at the main menu,
/// "options" opens the options there and "controls" the controls panel;
/// "pause" presses the back key three seconds into the run, and "gameover" ends the run then by
/// wrecking the truck, for looking at those screens; "worlds" goes on from the game over to the
/// reward's collect button, past the missions board (when a mission was finished) to the road
/// choice, and "waves" on to the first road button, which opens the starting-wave choice.
/// </summary>
public sealed class DevFrontEndScript : Behaviour
{
    public enum Goal { Play, Menu, Options, Controls, Pause, GameOver, Worlds, Waves }

    private enum Step { Splash, Menu, Playing, Reward, Missions, World, Done }

    public Goal goal = Goal.Play;

    /// <summary>Game seconds of play before the pause or the wreck.</summary>
    public float secondsBeforeEnding = 3f;

    private float played;

    private const int ScriptFrames = 6;

    private Step step;
    private InputModule? input;
    private IInputSource? realSource;
    private int framesLeftOnScript;
    private float retryAt;

    protected override void Update()
    {
        if (framesLeftOnScript > 0 && --framesLeftOnScript == 0 && input is not null && realSource is not null)
        {
            input.Source = realSource;
            realSource = null;
        }
        if (framesLeftOnScript > 0) return;
        var menu = Menu.instance;
        switch (step)
        {
            case Step.Splash:
                var loader = Singleton<LoadingScript>.GetInstance;
                if (loader is null || loader.continueLoading)
                {
                    step = Step.Menu;
                    break;
                }
                if (loader.tapToContinue is { text: LoadingScript.TapText })
                {
                    Tap(new Vector2(Screen.width / 2f, Screen.height / 3f));
                    Log.Info("DevFrontEndScript: tapped the splash");
                    step = Step.Menu;
                }
                break;
            case Step.Menu:
                if (!IsAlive(menu)) break;
                if (menu!.isInGame)
                {
                    step = Step.Playing;
                    break;
                }
                if (Time.realtimeSinceStartup < retryAt || goal == Goal.Menu) break;
                if (goal is Goal.Options or Goal.Controls)
                {
                    if (!menu.mainMenuActive || !IsAlive(menu.startButtonTween) || menu.startButtonTween!.enabled) break;
                    var button = menu.mainMenuRoot?.transform.Find(goal == Goal.Options ? "BottomLeft/OptionsButton" : "BottomLeft/HowToPlayButton");
                    if (button is null || !button.gameObject.activeInHierarchy) break;
                    TapWidget(button.gameObject);
                    Log.Info(goal == Goal.Options ? "DevFrontEndScript: opened the options" : "DevFrontEndScript: opened the controls");
                    step = Step.Done;
                    break;
                }
                if (menu.mainMenuActive && IsAlive(menu.mainMenuRoot) && menu.mainMenuRoot!.activeInHierarchy && menu.playButtonEnabled
                    && IsAlive(menu.bigPlayButton) && IsAlive(menu.startButtonTween) && !menu.startButtonTween!.enabled)
                {
                    TapWidget(menu.bigPlayButton!.gameObject);
                    Log.Info("DevFrontEndScript: pressed play");
                    retryAt = Time.realtimeSinceStartup + 4f;
                }
                else if (menu.pauseGameOverActive && IsAlive(menu.smallPlayButton) && menu.smallPlayButton!.activeInHierarchy && IsAlive(menu.setFocusOnPause)
                         && IsAlive(menu.pauseGameOverPanel) && !menu.pauseGameOverPanel!.enabled)
                {
                    TapWidget(menu.setFocusOnPause!);
                    Log.Info("DevFrontEndScript: pressed resume");
                    retryAt = Time.realtimeSinceStartup + 4f;
                }
                break;
            case Step.Playing:
                if (played == 0f) Log.Info("DevFrontEndScript: the run is playing");
                played += Time.deltaTime;
                if (goal == Goal.Play)
                {
                    step = Step.Done;
                    break;
                }
                if (played < secondsBeforeEnding) break;
                step = goal is Goal.Worlds or Goal.Waves ? Step.Reward : Step.Done;
                if (goal == Goal.Pause) PressBack();
                else if (IsAlive(World.Truck.instance)) World.Truck.instance!.TakeDamage(100000);
                break;
            case Step.Reward:
                var reward = IsAlive(menu) ? menu!.gameOverSpinDialog : null;
                if (reward is null || !reward.IsShowing() || !IsAlive(menu!.pauseGameOverPanel) || menu.pauseGameOverPanel!.enabled) break;
                var collect = reward.transform.Find("Frame/CollectButton");
                if (collect is null) break;
                TapWidget(collect.gameObject);
                Log.Info("DevFrontEndScript: collected the reward");
                step = Step.Missions;
                break;
            case Step.Missions:
                // A run that finished a mission shows the missions board first; its continue button
                // shows once the cards have moved, and leads on to the road choice.
                if (!IsAlive(menu)) break;
                if (IsAlive(menu!.playButtonDisplay) && menu.playButtonDisplay!.activeInHierarchy)
                {
                    step = goal == Goal.Waves ? Step.World : Step.Done;
                    break;
                }
                if (!IsAlive(menu.missionsContinueButton) || !menu.missionsContinueButton!.activeInHierarchy || Time.realtimeSinceStartup < retryAt) break;
                TapWidget(menu.missionsContinueButton);
                Log.Info("DevFrontEndScript: went on from the missions");
                retryAt = Time.realtimeSinceStartup + 1f;
                break;
            case Step.World:
                var display = IsAlive(menu) ? menu!.playButtonDisplay : null;
                var slide = display?.GetComponent<PanelSlider>();
                if (slide is null || !display!.activeInHierarchy || !slide.isIn || slide.slideInTween is null || slide.slideInTween.enabled) break;
                var country = display.transform.Find("CountryButton");
                if (country is null) break;
                TapWidget(country.gameObject);
                Log.Info("DevFrontEndScript: picked the first road");
                step = Step.Done;
                break;
        }
    }

    private void PressBack()
    {
        UseScript().PressKey(KeyCode.Escape, 2);
        framesLeftOnScript = ScriptFrames;
        Log.Info("DevFrontEndScript: pressed the back key");
    }

    private void TapWidget(GameObject go)
    {
        var widget = go.GetComponent<UIWidget>();
        if (widget is null) return;
        var r = widget.GetScreenRect();
        Tap(new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f)));
    }

    private void Tap(Vector2 point)
    {
        UseScript().Tap(point);
        framesLeftOnScript = ScriptFrames;
    }

    /// <summary>A scripted input source standing in for the real one for a few frames.</summary>
    private ScriptedInputSource UseScript()
    {
        input ??= EngineHost.Current?.GetModule<InputModule>();
        if (input is null)
        {
            input = new InputModule(new ScriptedInputSource(Screen.width, Screen.height));
            EngineHost.Current?.AddModule(input);
        }
        var script = input.Source as ScriptedInputSource;
        if (script is null)
        {
            realSource ??= input.Source;
            script = new ScriptedInputSource(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
            input.Source = script;
        }
        return script;
    }
}
