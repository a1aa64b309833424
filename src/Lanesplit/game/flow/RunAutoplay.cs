using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Scenes;
using Lanesplit.Ui.Results;

namespace Lanesplit.Game.Flow;

/// <summary>
/// A run as the unattended player (--autoplay) sees it, once the ride itself is over: the continue offer, taken on
/// every other crash (with no video to watch, the no-video notice is closed and the offer declined), the small
/// notices of the run, and the results panel, where the money is doubled on some runs and then one of the buttons
/// shown moves on (next or skip, restart, menu, in turn). A ride that goes on far too long is left through the pause
/// menu. It only proposes buttons; <see cref="AutoPlayer"/> presses them.
/// </summary>
public sealed class RunAutoplay : AutoplayScreen
{
    /// <summary>Real seconds the offer is looked at before it is answered.</summary>
    public float answerAfter = 1f;

    /// <summary>Real seconds the results show (sliding in, counting up) before a button is pressed.</summary>
    public float resultsAfter = 2f;

    /// <summary>
    /// Game seconds of riding after which the player gives up on the run through the pause menu: a level without
    /// a distance to reach (the daily bonus rides the level chosen last, which may be none) never ends by itself.
    /// </summary>
    public float longestRide = 300f;

    public TZ_GamePlayHandler? controller;
    public Button? accept;
    public Button? decline;
    public Button? noAdOk;
    public Button? skipNoAdOk;
    public Button? nextLevel;
    public TZ_GameOverPanel? results;

    private Button? _next;
    private Button? _restart;
    private Button? _menu;
    private Button? _skip;
    private Button? _double;
    private float _offerOpen;
    private bool _offerDecided;
    private bool _accepting;
    private bool _acceptPressed;
    private float _resultsOpen;
    private bool _resultsDecided;
    private bool _wantDouble;
    private bool _doublePressed;
    private bool _skipTried;
    private ResultsChoice _choice;
    private bool _left;
    private float _ride;
    private Button? _pause;
    private bool _gaveUp;
    private SceneObject? _pausedMenu;

    public override string Place => "in the run";

    public override Button? NextTarget(AutoplayPlan plan)
    {
        var c = controller;
        if (c == null || c.IsDestroyed || _left)
        {
            return null;
        }

        if (c.adnotavaiPanal is { ActiveInHierarchy: true })
        {
            return noAdOk;
        }

        if (c.skipPanalAdsNotAvailable is { ActiveInHierarchy: true })
        {
            return skipNoAdOk;
        }

        if (c.levelUnlockPanal_OnSkip is { ActiveInHierarchy: true })
        {
            return nextLevel;
        }

        if (c.rewardedPanal is { ActiveInHierarchy: true })
        {
            if (_offerOpen < answerAfter)
            {
                return null;
            }

            if (!_offerDecided)
            {
                _offerDecided = true;
                _accepting = plan.AcceptContinue();
            }

            // Taken once; a second look at the same offer (no video came) declines it.
            return _accepting && !_acceptPressed ? accept : decline;
        }

        if (results?.Panal is { ActiveInHierarchy: true })
        {
            return OnResults(plan);
        }

        if (c.paused)
        {
            // Paused by the long-ride rule below: leave for the menu; paused by anything else: ride on.
            return PauseMenuButton(_gaveUp ? GameplayScenePause.MainMenuButtonName : GameplayScenePause.ResumeButtonName);
        }

        if (_ride > longestRide && c.gameStarted && PlayerStillRiding())
        {
            _pause ??= c.gameplayCanvas?.Transform.FindDeep(GameplayScene.PauseButtonName)?.SceneObject.GetComponent<Button>();
            return _pause;
        }

        return null;
    }

    private static bool PlayerStillRiding() => Player.TZ_PlayerHandler.instance is { gameOver: false };

    private Button? PauseMenuButton(string name)
    {
        if (_pausedMenu is not { IsDestroyed: false })
        {
            _pausedMenu = Engine.Find(GameplayScenePause.PausedMenuName);
        }

        return _pausedMenu?.Transform.FindDeep(name)?.SceneObject.GetComponent<Button>();
    }

    public override void Pressed(Button target, AutoplayPlan plan)
    {
        if (target == accept)
        {
            _acceptPressed = true;
        }
        else if (target == _pause)
        {
            _gaveUp = true;
        }
        else if (target == _double)
        {
            _doublePressed = true;
        }
        else if (target == _skip)
        {
            // With no video the skip stays on the panel; one try is enough.
            _skipTried = true;
        }
        else if (target == _next || target == _restart || target == _menu || target == nextLevel || target.Name == GameplayScenePause.MainMenuButtonName)
        {
            // The scene is on its way out; nothing here needs pressing any more.
            _left = true;
        }
    }

    protected override void OnFirstFrame()
    {
        // The panel's component is live only once its scene has been built.
        results ??= Engine.FindObjectOfType<TZ_GameOverPanel>();
    }

    protected override void OnFrame()
    {
        if (controller is { gameStarted: true, paused: false })
        {
            _ride += Engine.Time.DeltaTime;
        }

        var dt = Engine.Time.UnscaledDeltaTime;
        if (controller?.rewardedPanal is { ActiveInHierarchy: true })
        {
            _offerOpen += dt;
        }
        else if (_offerOpen > 0f)
        {
            _offerOpen = 0f;
            _offerDecided = false;
            _acceptPressed = false;
        }

        if (results?.Panal is { ActiveInHierarchy: true })
        {
            _resultsOpen += dt;
        }
    }

    private Button? OnResults(AutoplayPlan plan)
    {
        if (_resultsOpen < resultsAfter)
        {
            return null;
        }

        FindResultButtons();
        if (!_resultsDecided)
        {
            _resultsDecided = true;
            (_wantDouble, _choice) = plan.OnResults(Usable(_double), Usable(_next), Usable(_skipTried ? null : _skip), Usable(_restart), Usable(_menu));
        }

        if (_wantDouble && !_doublePressed && Usable(_double))
        {
            return _double;
        }

        var chosen = _choice switch
        {
            ResultsChoice.Next => _next,
            ResultsChoice.Skip => _skipTried ? null : _skip,
            ResultsChoice.Restart => _restart,
            ResultsChoice.Menu => _menu,
            _ => null,
        };

        // The panel may have changed its buttons since the choice (a skip that found no video): ask again.
        if (!Usable(chosen))
        {
            (_, _choice) = plan.OnResults(false, Usable(_next), Usable(_skipTried ? null : _skip), Usable(_restart), Usable(_menu));
            return null;
        }

        return chosen;
    }

    private static bool Usable(Button? b) => b is { IsInteractable: true } && b.SceneObject.ActiveInHierarchy;

    private void FindResultButtons()
    {
        if (_menu != null || results?.Panal is not { } panal)
        {
            return;
        }

        var root = panal.Transform;
        _next = ButtonIn(root, GameplaySceneResults.NextButtonName);
        _restart = ButtonIn(root, GameplaySceneResults.RestartButtonName);
        _menu = ButtonIn(root, GameplaySceneResults.MainMenuButtonName);
        _skip = ButtonIn(root, GameplaySceneResults.SkipButtonName);
        _double = ButtonIn(root, GameplaySceneResults.DoubleButtonName);
    }

    private static Button? ButtonIn(Transform root, string name) => root.FindDeep(name)?.SceneObject.GetComponent<Button>();
}
