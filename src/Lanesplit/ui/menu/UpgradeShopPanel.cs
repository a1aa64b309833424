using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Platform.Template;
using Lanesplit.Scenes;

namespace Lanesplit.Ui.Menu;

/// <summary>
/// The upgrade list of the garage card: for each kind its level in pips, the price of the next level and the button
/// that buys it for the bike on show. Buying goes through the shop, which saves the level and puts it on the bike.
/// </summary>
public sealed class UpgradeShopPanel : Component
{
    /// <summary>Height of one row in reference units.</summary>
    public const float RowHeight = 76f;

    /// <summary>The kinds in row order, each with its caption and its button's name.</summary>
    public static readonly (UpgradeKind Kind, string Title, string ButtonName)[] Kinds =
    [
        (UpgradeKind.Engine, "ENGINE", "UpgradeEngine"),
        (UpgradeKind.Handling, "HANDLING", "UpgradeHandling"),
        (UpgradeKind.Brakes, "BRAKES", "UpgradeBrakes"),
        (UpgradeKind.Siren, "SIREN", "UpgradeSiren"),
    ];

    private static readonly Color PipEmpty = new(255, 255, 255, 34);
    private static readonly Color Short = new(235, 90, 80);

    public TZ_MainMenuHandler? menu;
    public UpgradeRow[] rows = [];

    private int _shownCar = -1;
    private int _shownCurrency = -1;
    private bool _dirty = true;

    /// <summary>The id the levels of the bike on show are saved under, or null when no bike is on show.</summary>
    public string? CurrentVehicleId
    {
        get
        {
            if (menu == null)
            {
                return null;
            }

            var i = menu.carIndex;
            if (i >= 0 && i < menu.currentModAppliers.Length && menu.currentModAppliers[i] is { IsDestroyed: false } applier)
            {
                return applier.VehicleId;
            }

            return i >= 0 && i < menu.createdCars.Length ? menu.createdCars[i]?.Name : null;
        }
    }

    /// <summary>Builds the rows into a card, the first at <paramref name="top"/>, and the panel that runs them.</summary>
    public static UpgradeShopPanel Build(Component card, TZ_MainMenuHandler menu, float top)
    {
        var panel = card.SceneObject.AddComponent<UpgradeShopPanel>();
        panel.menu = menu;
        panel.rows = new UpgradeRow[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            var (kind, title, buttonName) = Kinds[i];
            var row = UiBuilder.Element(card, title).At(24f, top + (i * RowHeight), 372f, RowHeight - 8f);
            UiBuilder.Label(row, "Name", title, 24f, MainMenuScene.Ink, TextAlign.Left, bold: true).At(0f, 2f, 150f, 30f).AutoShrink = true;
            var max = UpgradeShop.MaxLevel(kind);
            var pips = new Image[max];
            for (var p = 0; p < max; p++)
            {
                var pip = UiBuilder.Panel(row, "Pip", PipEmpty, 4f).At(p * 28f, 42f, 22f, 14f);
                pip.RaycastTarget = false;
                pips[p] = pip;
            }

            var coin = UiBuilder.Icon(row, "Coin", GameIcons.Coin, MainMenuScene.CoinColor).At(154f, 18f, 30f, 30f);
            var price = UiBuilder.Label(row, "Price", "", 24f, MainMenuScene.CoinColor, TextAlign.Left, bold: true).At(188f, 14f, 80f, 40f);
            price.AutoShrink = true;
            var k = kind;
            var button = UiBuilder.Button(row, buttonName, "UPGRADE", () => panel.Buy(k), 20f, MainMenuScene.Accent).At(272f, 6f, 100f, 56f);
            panel.rows[i] = new UpgradeRow { kind = kind, pips = pips, price = price, coin = coin.SceneObject, button = button, caption = UiBuilder.Caption(button) };
        }

        return panel;
    }

    /// <summary>Buys the next level of a kind for the bike on show; short of money, the menu's "not enough funds" pop-up opens.</summary>
    public UpgradeResult Buy(UpgradeKind kind)
    {
        var id = CurrentVehicleId;
        if (menu == null || id == null)
        {
            return UpgradeResult.AtMaximum;
        }

        var i = menu.carIndex;
        var applier = i >= 0 && i < menu.currentModAppliers.Length ? menu.currentModAppliers[i] : null;
        var result = new UpgradeShop(Engine.Prefs).TryBuy(id, kind, applier is { IsDestroyed: false } ? applier : null);
        if (result == UpgradeResult.NotEnoughCurrency)
        {
            menu.insufficientBalacePanal?.SetActive(true);
        }

        _dirty = true;
        Refresh();
        return result;
    }

    protected override void OnLateFrame()
    {
        if (menu == null)
        {
            return;
        }

        var currency = Engine.Prefs.GetInt(UpgradeShop.CurrencyKey);
        if (_dirty || menu.carIndex != _shownCar || currency != _shownCurrency)
        {
            Refresh();
        }
    }

    protected override void OnEnabled() => _dirty = true;

    private void Refresh()
    {
        var id = CurrentVehicleId;
        if (menu == null || id == null)
        {
            return;
        }

        _dirty = false;
        _shownCar = menu.carIndex;
        var shop = new UpgradeShop(Engine.Prefs);
        _shownCurrency = shop.Currency;
        foreach (var row in rows)
        {
            var level = shop.GetLevel(id, row.kind);
            for (var p = 0; p < row.pips.Length; p++)
            {
                row.pips[p].Color = p < level ? MainMenuScene.Accent : PipEmpty;
            }

            var price = shop.PriceOfNext(id, row.kind);
            var atMax = level >= UpgradeShop.MaxLevel(row.kind);
            row.coin?.SetActive(!atMax);
            if (row.price != null)
            {
                if (atMax)
                {
                    row.price.Text = "MAX";
                    row.price.Color = MainMenuScene.Go;
                }
                else
                {
                    row.price.SetNumber(price);
                    // Red tells the player before the click that the money does not reach.
                    row.price.Color = _shownCurrency >= price ? MainMenuScene.CoinColor : Short;
                }
            }

            row.button?.Interactable = !atMax;
            row.caption?.Text = atMax ? "MAXED" : "UPGRADE";
        }
    }
}

/// <summary>The parts of one upgrade row.</summary>
public sealed class UpgradeRow
{
    public UpgradeKind kind;
    public Image[] pips = [];
    public Label? price;
    public SceneObject? coin;
    public Button? button;
    public Label? caption;
}
