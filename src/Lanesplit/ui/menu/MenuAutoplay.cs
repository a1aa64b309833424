using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Rewards;
using Lanesplit.Game.Save;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// The main menu as the unattended player (--autoplay) sees it. On each visit the player claims the daily bonus when
/// it is offered (the claim starts a ride by itself) and tries the seven-day reward, closes whatever else pops up,
/// buys the cheapest bike it can afford (or else an upgrade for the bike on show), looks at the options on some
/// visits, shows its best bike, and picks the plan's mode and a level: the highest unlocked one in a mode with
/// levels, a day or a night road in an endless one, in the rain when the plan says so (the level screen's toggle). It
/// only proposes buttons; <see cref="AutoPlayer"/> presses them.
/// </summary>
public sealed class MenuAutoplay : AutoplayScreen
{
    public TZ_MainMenuHandler? menu;

    /// <summary>Pop-ups with the button that closes each, looked at first in this order.</summary>
    public List<(SceneObject Panel, Button Close)> popups = [];

    /// <summary>The showroom's select button and the buttons that show the previous and the next vehicle.</summary>
    public Button? select;
    public Button? previous;
    public Button? next;

    /// <summary>The mode cards, by mode index.</summary>
    public Button?[] modes = [];

    private readonly bool[] _open = new bool[16];
    private readonly bool[] _night = new bool[16];
    private bool _found;
    private bool _visitBegun;
    private bool _lookAtOptions;
    private bool _optionsSeen;
    private bool _sevenDaySeen;
    private bool _sevenDayTried;
    private bool _dailyTried;
    private bool _dailyOpened;
    private bool _purchaseDone;
    private Button? _sevenDayButton;
    private Button? _dailyButton;
    private Button? _optionsButton;
    private Button? _buy;
    private Button? _payCash;
    private Button? _payGems;
    private DailyBonusManager? _daily;
    private SevenDayReward? _sevenDay;
    private UpgradeShopPanel? _upgrades;

    public override string Place => "in the main menu";

    /// <summary>The catalogue index of the bike to buy now, or -1: the cheapest one not owned that the cash or the gems pay for.</summary>
    public static int BikeToBuy(TZ_MainMenuHandler menu, int currency, int gems)
    {
        var best = -1;
        var catalogue = menu.Catalogue;
        for (var i = 0; i < catalogue.Count && i < menu.createdCars.Length; i++)
        {
            if (menu.IsOwned(i))
            {
                continue;
            }

            var gemPrice = i < menu.gemBuyPrice.Length ? menu.gemBuyPrice[i] : int.MaxValue;
            var affordable = catalogue[i].price <= currency || (gemPrice > 0 && gemPrice <= gems);
            if (affordable && (best < 0 || catalogue[i].price < catalogue[best].price))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>The catalogue index of the owned bike with the highest price (0 when none reads as owned).</summary>
    public static int BikeToRide(TZ_MainMenuHandler menu)
    {
        var best = -1;
        var catalogue = menu.Catalogue;
        for (var i = 0; i < catalogue.Count && i < menu.createdCars.Length; i++)
        {
            if (menu.IsOwned(i) && (best < 0 || catalogue[i].price > catalogue[best].price))
            {
                best = i;
            }
        }

        return Math.Max(best, 0);
    }

    public override Button? NextTarget(AutoplayPlan plan)
    {
        if (menu == null || menu.IsDestroyed)
        {
            return null;
        }

        FindParts();
        if (!_visitBegun)
        {
            _visitBegun = true;
            _lookAtOptions = plan.BeginVisit();
        }

        foreach (var (panel, close) in popups)
        {
            if (panel.ActiveInHierarchy)
            {
                return OnPopup(panel, close);
            }
        }

        if (menu.loadingScreen is { ActiveInHierarchy: true })
        {
            return null;
        }

        if (menu.carSelectionMenu is { ActiveInHierarchy: true })
        {
            return InShowroom();
        }

        if (menu.optionsMenu is { ActiveInHierarchy: true } || menu.optionsMenu_Mobile is { ActiveInHierarchy: true })
        {
            var panel = menu.optionsMenu is { ActiveInHierarchy: true } ? menu.optionsMenu : menu.optionsMenu_Mobile!;
            return panel.Transform.FindDeep("Back")?.SceneObject.GetComponent<Button>();
        }

        if (menu.modsSelectionMenu is { ActiveInHierarchy: true })
        {
            var mode = plan.Mode;
            return mode < modes.Length ? modes[mode] : null;
        }

        if (menu.sceneSelectionMenu is { ActiveInHierarchy: true })
        {
            // The rain toggle first, set as the plan wants it, then the level.
            var rain = menu.sceneSelectionMenu.GetComponent<LevelRainToggle>();
            if (rain is { button: { IsInteractable: true } toggle } && rain.On != plan.Rain)
            {
                return toggle;
            }

            var levels = menu.levels;
            var n = Math.Min(levels.Length, _open.Length);
            for (var i = 0; i < n; i++)
            {
                _open[i] = levels[i] is { IsInteractable: true };
                _night[i] = i < TZ_GamePlayHandler.LevelScenes.Count && TZ_GamePlayHandler.LevelScenes[i] == GameplayScene.NightBuildIndex;
            }

            var pick = plan.ChooseLevel(menu.modeIndex, _open.AsSpan(0, n), _night.AsSpan(0, n));
            return pick >= 0 ? levels[pick] : null;
        }

        return null;
    }

    public override void Pressed(Button target, AutoplayPlan plan)
    {
        if (menu == null)
        {
            return;
        }

        if (Array.IndexOf(menu.levels, target) >= 0)
        {
            plan.StartedFromMenu();
        }
        else if (target == _dailyButton)
        {
            _dailyOpened = true;
        }
        else if (target == _sevenDayButton)
        {
            _sevenDaySeen = true;
        }
        else if (target == _optionsButton)
        {
            _optionsSeen = true;
        }
        else if (_sevenDay != null && target == _sevenDay.claimButton)
        {
            _sevenDayTried = true;
        }
        else if (target == _payCash || target == _payGems)
        {
            _purchaseDone = true;
        }
        else if (_upgrades != null && target.SceneObject.Transform.IsChildOf(_upgrades.SceneObject.Transform))
        {
            _purchaseDone = true;
        }
        else if (_daily != null && target.SceneObject.Transform.IsChildOf(_daily.SceneObject.Transform) && target.Name != "DailyClose")
        {
            _dailyTried = true;
        }
    }

    private Button? OnPopup(SceneObject panel, Button close)
    {
        if (_daily != null && panel == _daily.SceneObject && !_dailyTried)
        {
            if (DailyClaim() is { IsInteractable: true } claim)
            {
                return claim;
            }
        }

        if (_sevenDay != null && panel == _sevenDay.SceneObject && !_sevenDayTried && !_sevenDay.ClaimPending
            && _sevenDay.claimButton is { IsInteractable: true } sevenDayClaim)
        {
            return sevenDayClaim;
        }

        if (_sevenDay is { ClaimPending: true } && panel == _sevenDay.SceneObject)
        {
            // The day's reward comes a second after the claim; closing before would not lose it, but wait to see it.
            return null;
        }

        if (menu != null && panel == menu.buyPanal && !_purchaseDone)
        {
            var entry = menu.CurrentEntry;
            var prefs = Engine.Prefs;
            var index = menu.carIndex;
            if (entry != null && entry.price <= prefs.GetInt(SaveKeys.Currency))
            {
                return _payCash ?? close;
            }

            var gemPrice = index >= 0 && index < menu.gemBuyPrice.Length ? menu.gemBuyPrice[index] : int.MaxValue;
            if (gemPrice > 0 && gemPrice <= prefs.GetInt(SaveKeys.Gems))
            {
                return _payGems ?? close;
            }
        }

        return close;
    }

    private Button? InShowroom()
    {
        var m = menu!;
        if (!_dailyTried && !_dailyOpened && _dailyButton != null && DailyClaim() != null)
        {
            return _dailyButton;
        }

        if (!_sevenDaySeen && _sevenDayButton != null)
        {
            return _sevenDayButton;
        }

        if (_lookAtOptions && !_optionsSeen && _optionsButton != null)
        {
            return _optionsButton;
        }

        var prefs = Engine.Prefs;
        if (!_purchaseDone)
        {
            var buy = BikeToBuy(m, prefs.GetInt(SaveKeys.Currency), prefs.GetInt(SaveKeys.Gems));
            if (buy >= 0)
            {
                return buy == m.carIndex ? _buy : Toward(buy);
            }

            if (m.IsCurrentOwned && m.carIndex == BikeToRide(m) && Upgrade(prefs.GetInt(SaveKeys.Currency)) is { } upgrade)
            {
                return upgrade;
            }
        }

        var ride = BikeToRide(m);
        if (ride != m.carIndex)
        {
            return Toward(ride);
        }

        return m.selectCarButton is { ActiveInHierarchy: true } ? select : previous;
    }

    /// <summary>The day's claim button of the daily bonus when it is up (the day not yet claimed), else null.</summary>
    private Button? DailyClaim()
    {
        if (_daily == null)
        {
            return null;
        }

        foreach (var claim in _daily._claimButtons)
        {
            if (claim is { ActiveSelf: true } && claim.GetComponent<Button>() is { } button)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>The arrow that reaches <paramref name="index"/> in the fewest steps round the showroom.</summary>
    private Button? Toward(int index)
    {
        var n = Math.Max(1, Math.Min(menu!.Catalogue.Count, menu.createdCars.Length));
        var forward = ((index - menu.carIndex) % n + n) % n;
        return forward <= n / 2 ? next ?? previous : previous ?? next;
    }

    /// <summary>The upgrade button of the first kind whose next level the cash pays for.</summary>
    private Button? Upgrade(int currency)
    {
        if (_upgrades?.CurrentVehicleId is not { } id)
        {
            return null;
        }

        var shop = new UpgradeShop(Engine.Prefs);
        foreach (var row in _upgrades.rows)
        {
            var price = shop.PriceOfNext(id, row.kind);
            if (price > 0 && price <= currency && row.button is { IsInteractable: true } button)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>Looks up, once, the buttons the scene does not hand over: they are found by their names.</summary>
    private void FindParts()
    {
        if (_found || menu == null)
        {
            return;
        }

        _found = true;
        var canvas = menu.carSelectionMenu?.Transform.Parent;
        _sevenDayButton = ButtonIn(canvas, "SevenDayButton");
        _dailyButton = ButtonIn(canvas, "DailyBonusButton");
        _optionsButton = ButtonIn(canvas, "OptionsButton");
        _buy = ButtonIn(menu.buyCarButton?.Transform, "Buy");
        _payCash = ButtonIn(menu.buyPanal?.Transform, MainMenuScene.PayCashName);
        _payGems = ButtonIn(menu.buyPanal?.Transform, MainMenuScene.PayGemsName);
        foreach (var (panel, _) in popups)
        {
            _daily ??= panel.GetComponent<DailyBonusManager>();
            _sevenDay ??= panel.GetComponent<SevenDayReward>();
        }

        _upgrades = menu.modCarPanel?.GetComponent<UpgradeShopPanel>();
        if (next == null && menu.carSelectionMenu != null)
        {
            next = ButtonIn(menu.carSelectionMenu.Transform, MainMenuScene.NextCarName);
        }
    }

    private static Button? ButtonIn(Transform? root, string name) => root?.FindDeep(name)?.SceneObject.GetComponent<Button>();
}
