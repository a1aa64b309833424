/*
 * Builds the menu's own panels in code and hands their parts to two holders: TZ_MainMenuHandler
 * gets the objects it shows, hides or writes to, and MenuParts gets those that other menu code
 * needs. The main screens change through menu.EnableMenu, from showroom to modes to levels, with a
 * back button for each step. Pop-ups are reached through MenuParts, whose fields are read on the
 * click, so they may be built after the button that opens them. The modes, levels, options and
 * loading panels are switched off once they are built. The small helpers at the end give the
 * panels their common look.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Input;
using Lanesplit.Platform.Template;
using Lanesplit.Ui;
using Lanesplit.Ui.Controls;
using Lanesplit.Ui.Display;
using Lanesplit.Ui.Menu;

namespace Lanesplit.Scenes;

/// <summary>The menu's own panels: top bar, showroom, modes, levels, options and loading.</summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// Common palette of the menu: Ink for main text, Muted for secondary text, Accent for headings
    /// and bars, Go for positive actions. Changing one recolours every use of it.
    /// </summary>
    internal static readonly Color Ink = new(238, 241, 247);
    internal static readonly Color Muted = new(160, 168, 188);
    internal static readonly Color Accent = new(245, 150, 30);
    internal static readonly Color Go = new(48, 186, 96);
    internal static readonly Color CardColor = new(18, 22, 32, 228);
    internal static readonly Color CardEdge = new(255, 255, 255, 30);
    internal static readonly Color CoinColor = new(250, 200, 40);
    internal static readonly Color GemColor = new(90, 210, 255);
    internal static readonly Color Shadow = new(0, 0, 0, 150);

    /// <summary>Height at the top centre kept clear of buttons for the banner, in interface units.</summary>
    internal const float BannerReserve = 114f;

    private static void BuildTopBar(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        var bar = UiBuilder.Panel(canvas, "TopBar", new Color(6, 8, 14, 235));
        bar.GradientBottom = new Color(6, 8, 14, 0);
        // The strip runs the full width and fades out at its lower edge, so it must let the
        // pointer through to whatever lies beneath it.
        bar.RaycastTarget = false;
        TopStrip(bar, 150f);

        var title = UiBuilder.Label(bar, "Title", "LANESPLIT", 62f, Ink, TextAlign.Left, bold: true).At(48f, 22f, 520f, 72f);
        title.ShadowColor = Shadow;
        title.ShadowOffset = new Vector2(3f, 4f);
        UiBuilder.Label(bar, "Tagline", "HIGHWAY  ·  TRAFFIC  ·  NERVE", 22f, Accent, TextAlign.Left, bold: true).At(52f, 88f, 520f, 30f);

        // The middle of the strip is the banner's (about 720 x 113 at the top centre, up to 960 x 150 on a 4:3
        // window); the balances sit under the buttons on the right, clear of it at either shape.
        menu.currency = Balance(bar, "Cash", GameIcons.Coin, CoinColor, -250f, 230f);
        menu.gems = Balance(bar, "GemsBalance", GameIcons.Gem, GemColor, -40f, 200f);

        // The buttons are 76 wide and stand 90 apart, so there are 14 units between them. The
        // lambda looks the panel up on each click; while it is still null the click does nothing.
        TopButton(bar, "DailyBonusButton", Icon.Gift, -400f, new Color(230, 70, 90), () => ui.DailyBonus?.SetActive(true));
        TopButton(bar, "SevenDayButton", Icon.Star, -310f, new Color(150, 90, 230), () => ui.SevenDay?.SetActive(true));
        TopButton(bar, "OptionsButton", Icon.Settings, -220f, new Color(60, 66, 84), () => menu.EnableMenu(menu.optionsMenu));
        var engine = canvas.Engine;
        // The engine is passed along because OpenPrivacyPolicy opens the link through it when
        // there is no ads instance.
        TopButton(bar, PrivacyButtonName, Icon.Info, -130f, new Color(60, 66, 84), () => OpenPrivacyPolicy(engine, ui));
        // Opens the question only; quitting itself is bound to the confirm button of that dialog.
        TopButton(bar, QuitButtonName, Icon.Close, -40f, new Color(60, 66, 84), () => ui.Quit?.SetActive(true));
    }

    /// <summary>
    /// Makes a rounded pill with an icon and a number, and returns the number's label for the menu
    /// to fill.
    /// </summary>
    private static Label Balance(Component parent, string name, Icon icon, Color iconColor, float right, float width)
    {
        var pill = UiBuilder.Panel(parent, name, new Color(255, 255, 255, 18), 1000f)
            .At(Anchor.TopRight, new Vector2(right, BannerReserve - 6f), new Vector2(width, 64f));
        pill.RaycastTarget = false;
        pill.OutlineColor = CardEdge;
        pill.OutlineThickness = 2f;
        UiBuilder.Icon(pill, "Icon", icon, iconColor).At(10f, 8f, 48f, 48f);
        // The label takes what the pill leaves after 68 units for the icon and 16 at the right:
        // 146 for the 230-wide cash pill. Larger balances shrink to fit instead of spilling out.
        var label = UiBuilder.Label(pill, "Value", "0", 36f, Ink, TextAlign.Left, bold: true).At(68f, 6f, width - 84f, 52f);
        label.AutoShrink = true;
        return label;
    }

    private static void TopButton(Component parent, string name, Icon icon, float right, Color color, Action onClick)
    {
        var b = UiBuilder.IconButton(parent, name, icon, onClick, color)
            .At(Anchor.TopRight, new Vector2(right, 24f), new Vector2(76f, 76f));
        Outline(b, new Color(255, 255, 255, 40));
    }

    /// <summary>The showroom panel: name, arrows, performance card, the buy or select side and the vehicle carousel.</summary>
    private static void BuildShowroomPanel(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        // The panel has no background of its own, so the vehicle behind it stays visible between
        // the two side cards.
        var panel = UiBuilder.Element(canvas, "CarSelectionMenu");
        menu.carSelectionMenu = panel.SceneObject;

        var name = UiBuilder.Label(panel, "VehicleName", "", 70f, Ink, TextAlign.Center, bold: true)
            .At(Anchor.Top, new Vector2(0f, 150f), new Vector2(1000f, 86f));
        name.ShadowColor = Shadow;
        name.ShadowOffset = new Vector2(3f, 4f);
        name.AutoShrink = true;
        menu.vehicleNameText = name;
        // Sits under the vehicle's name, outside the performance card, but is handed to that
        // card's builder because VehicleStatsView is the component that holds it.
        var position = UiBuilder.Label(panel, "VehiclePosition", "", 28f, Muted, TextAlign.Center, bold: true)
            .At(Anchor.Top, new Vector2(0f, 236f), new Vector2(400f, 36f));

        // Kept in MenuParts so that other menu code can reach it; the right arrow needs only its
        // click handler.
        ui.Previous = UiBuilder.IconButton(panel, PreviousCarName, Icon.ArrowLeft, menu.NegativeCarIndex, new Color(245, 150, 30, 215))
            .At(Anchor.Center, new Vector2(-390f, -70f), new Vector2(110f, 110f));
        Outline(ui.Previous, new Color(255, 255, 255, 90));
        var next = UiBuilder.IconButton(panel, NextCarName, Icon.ArrowRight, menu.PositiveCarIndex, new Color(245, 150, 30, 215))
            .At(Anchor.Center, new Vector2(390f, -70f), new Vector2(110f, 110f));
        Outline(next, new Color(255, 255, 255, 90));

        BuildPerformanceCard(panel, menu, position);
        BuildOwnershipSide(panel, menu, ui);
        BuildVehicleCarousel(panel, menu);
    }

    private static void BuildPerformanceCard(UiRect panel, TZ_MainMenuHandler menu, Label position)
    {
        var card = Card(panel, "PerformanceCard").At(48f, 170f, 420f, 440f);
        UiBuilder.Label(card, "Heading", "PERFORMANCE", 32f, Accent, TextAlign.Left, bold: true).At(32f, 24f, 356f, 40f);
        // One component holds the menu and the four bars, so the whole card follows the vehicle on
        // show from a single place.
        var view = card.SceneObject.AddComponent<VehicleStatsView>();
        view.menu = menu;
        view.positionText = position;
        view.topSpeed = StatRow(card, "TOP SPEED", 0, out var speedText);
        view.topSpeedText = speedText;
        // Only the top speed row keeps its value label. The other three discard theirs, which stay
        // empty, and show their figure as a bar alone.
        view.acceleration = StatRow(card, "ACCELERATION", 1, out _);
        view.handling = StatRow(card, "HANDLING", 2, out _);
        view.brakes = StatRow(card, "BRAKES", 3, out _);
    }

    private static Slider StatRow(Image card, string title, int row, out Label value)
    {
        // Rows are 84 apart: row 0 starts at 92 and row 3 at 92 + 252 = 344. The last bar ends at
        // 398, inside the card's 440, so a fifth row would not fit without a taller card.
        var y = 92f + (row * 84f);
        UiBuilder.Label(card, title, title, 24f, Muted, TextAlign.Left, bold: true).At(32f, y, 240f, 32f);
        value = UiBuilder.Label(card, title + " Value", "", 24f, Ink, TextAlign.Right, bold: true).At(212f, y, 176f, 32f);
        // The bar runs from 0 to 1, so a stat has to be turned into a fraction first; it stands at
        // half until the view sets it.
        return UiBuilder.ProgressBar(card, title + " Bar", 0f, 1f, 0.5f, Accent).At(32f, y + 40f, 356f, 14f);
    }

    /// <summary>Right side: the price card with the buy button while not owned; the garage card and select button once owned.</summary>
    private static void BuildOwnershipSide(UiRect panel, TZ_MainMenuHandler menu, MenuParts ui)
    {
        // The price card and the garage card share the same corner, so only one of them may be on
        // at a time. The menu gets both objects to switch between them.
        var buy = Card(panel, BuyCarName).At(Anchor.TopRight, new Vector2(-48f, 170f), new Vector2(420f, 440f));
        menu.buyCarButton = buy.SceneObject;
        UiBuilder.Label(buy, "Heading", "PRICE", 32f, Accent, TextAlign.Left, bold: true).At(32f, 24f, 356f, 40f);
        menu.cashtxt = PriceRow(buy, "CashPrice", GameIcons.Coin, CoinColor, 84f);
        UiBuilder.Label(buy, "Or", "— OR —", 24f, Muted, TextAlign.Center, bold: true).At(32f, 168f, 356f, 32f);
        menu.gemTxt = PriceRow(buy, "GemPrice", GameIcons.Gem, GemColor, 208f);
        // OpenBuy is looked up on the click and may be null, in which case nothing happens, so the
        // purchase dialog can be built later.
        var buyButton = UiBuilder.Button(buy, "Buy", "BUY", () => ui.OpenBuy?.Invoke(), 44f, Accent).At(32f, 320f, 356f, 96f);
        buyButton.IsDefaultFocus = true;

        // Ends at 170 + 420 = 590, which leaves 24 units above the select button at 614.
        var garage = Card(panel, "ModCarPanel").At(Anchor.TopRight, new Vector2(-48f, 170f), new Vector2(420f, 420f));
        menu.modCarPanel = garage.SceneObject;
        var badge = UiBuilder.Panel(garage, "Badge", Go, 1000f).At(24f, 22f, 52f, 52f);
        // The round badge is only decoration, so it does not take the pointer.
        badge.RaycastTarget = false;
        UiBuilder.Icon(badge, "Check", Icon.Check, Color.White).Fill(10f, 10f, 10f, 10f);
        UiBuilder.Label(garage, "Heading", "IN YOUR GARAGE", 30f, Ink, TextAlign.Left, bold: true).At(92f, 28f, 304f, 40f).AutoShrink = true;
        UiBuilder.Label(garage, "Note", "UPGRADES", 22f, Accent, TextAlign.Left, bold: true).At(24f, 90f, 372f, 28f);
        // The upgrade list starts at 124, just below the note, which ends at 118.
        UpgradeShopPanel.Build(garage, menu, 124f);

        // The vehicle is selected before the modes panel opens, so the choice is already made when
        // the player moves on.
        var select = UiBuilder.Button(panel, SelectCarName, "SELECT  ▶", () =>
        {
            menu.SelectCar();
            menu.EnableMenu(menu.modsSelectionMenu);
        }, 46f, Go).At(Anchor.TopRight, new Vector2(-48f, 614f), new Vector2(420f, 100f));
        // BUY claims the default focus too. The two belong to opposite ownership states, so the
        // visible one gets it.
        select.IsDefaultFocus = true;
        menu.selectCarButton = select.SceneObject;
        ui.Select = select;
    }

    private static Label PriceRow(Image card, string name, Icon icon, Color color, float y)
    {
        UiBuilder.Icon(card, name + " Icon", icon, color).At(32f, y + 8f, 64f, 64f);
        // Starts at "0" until the menu writes the price; a long price shrinks to the 272 units
        // beside the icon.
        var label = UiBuilder.Label(card, name, "0", 56f, Ink, TextAlign.Left, bold: true).At(116f, y, 272f, 80f);
        label.AutoShrink = true;
        return label;
    }

    /// <summary>The carousel of vehicle cards along the bottom, with one indicator dot per card.</summary>
    private static void BuildVehicleCarousel(UiRect panel, TZ_MainMenuHandler menu)
    {
        // The stride includes the gap: 320 - 290 leaves 30 units between cards. The same stride
        // sets the width of the content, so change both values together.
        const float CardWidth = 290f;
        const float Stride = 320f;
        var strip = UiBuilder.Element(panel, "Carousel").Span(new Vector2(0f, 1f), new Vector2(1f, 1f));
        strip.SizeDelta = new Vector2(0f, 250f);
        strip.Pivot = new Vector2(0.5f, 1f);
        strip.AnchoredPosition = new Vector2(0f, -20f);

        var scroll = UiBuilder.ScrollView(strip, "VehicleScroll", horizontal: true, barThickness: 8f);
        // Leaves 36 units free below the scroll view for the row of dots, which is 28 high.
        scroll.Fill(0f, 0f, 0f, 36f);
        var bar = scroll.HorizontalScrollbar!;
        // Keeps keyboard and pad focus off the scroll bar; the pointer can still use it.
        bar.Navigable = false;
        bar.TrackColor = new Color(255, 255, 255, 12);
        bar.HandleColor = new Color(255, 255, 255, 50);
        var content = scroll.Content!;
        var vehicles = menu.Catalogue;
        var n = vehicles.Count;
        // Half a screen of room at each end, so the first and last cards can stand in the middle.
        var pad = (UiSystem.ReferenceSize.X - Stride) / 2f;
        // In a view as wide as the reference size, the content exceeds it by (n - 1) strides: five
        // vehicles give 4 × 320 = 1280. Scrolling one stride therefore brings the next card to the
        // middle. With one vehicle there is nothing to scroll.
        content.SizeDelta = new Vector2((2f * pad) + (n * Stride), 0f);
        var carousel = content.SceneObject.AddComponent<swipe>();
        carousel.scrollbar = bar.SceneObject;
        // The first colour matches the one the dots are created with; the second is the highlight.
        carousel.colors = [new Color(255, 255, 255, 70), Accent];

        for (var i = 0; i < n; i++)
        {
            var card = Card(content, "Vehicle " + i.ToString(CultureInfo.InvariantCulture));
            // The cards are for looking at, not for clicking, so they let the pointer through to
            // the scroll view.
            card.RaycastTarget = false;
            // Half of the gap is added on the left, which puts the card in the middle of its
            // stride. Card 0 then has its centre at pad + 160, exactly half the reference width.
            card.At(Anchor.Left, new Vector2(pad + (i * Stride) + ((Stride - CardWidth) / 2f), 0f), new Vector2(CardWidth, 180f));
            UiBuilder.Icon(card, "Bike", GameIcons.Bike, new Color(255, 255, 255, 200)).At(20f, 20f, 70f, 70f);
            UiBuilder.Label(card, "Name", vehicles[i].vehicleName, 28f, Ink, TextAlign.Left, bold: true).At(104f, 22f, 170f, 70f).AutoShrink = true;
            // The owned mark and the price lie in the same spot; VehicleCardView gets both objects
            // so that one can replace the other.
            var owned = UiBuilder.Label(card, "Owned", "✓ OWNED", 26f, Go, TextAlign.Left, bold: true).At(24f, 116f, 250f, 40f);
            var price = UiBuilder.Label(card, "Price", vehicles[i].price.ToString("F0", CultureInfo.InvariantCulture), 30f, CoinColor, TextAlign.Left, bold: true)
                .At(24f, 116f, 250f, 40f);
            // The index is the vehicle's position in the catalogue, and it has to stay so for the
            // view to ask the menu about the right one.
            card.SceneObject.Add(new VehicleCardView { menu = menu, index = i, ownedBadge = owned.SceneObject, price = price.SceneObject });
        }

        // Holds the dots and nothing else, in the same order as the cards; the carousel component
        // works on them through Btn_Lvl1.
        var dots = UiBuilder.Element(strip, "Btn_Lvl1").Span(new Vector2(0f, 1f), new Vector2(1f, 1f));
        dots.SizeDelta = new Vector2(0f, 28f);
        dots.Pivot = new Vector2(0.5f, 1f);
        dots.AnchoredPosition = Vector2.Zero;
        carousel.Btn_Lvl1 = dots.SceneObject;
        for (var i = 0; i < n; i++)
        {
            // Created without a handler, because the handler needs the dot itself, which does not
            // exist until this call returns.
            var dot = UiBuilder.Button(dots, "Dot " + i.ToString(CultureInfo.InvariantCulture), "", null, color: new Color(255, 255, 255, 70));
            dot.Navigable = false;
            if (dot.TargetGraphic is Image img)
            {
                img.CornerRadius = 1000f;
            }

            // Spreads the dots evenly about the middle, 40 apart: four dots stand at -60, -20, 20
            // and 60.
            dot.At(Anchor.Center, new Vector2((i - ((n - 1) / 2f)) * 40f, 0f), new Vector2(22f, 22f));
            // The dot is declared inside the loop, so each listener keeps its own.
            dot.OnClick.AddListener(() => carousel.WhichBtnClicked(dot));
        }

        // Added last, once the carousel has its scroll bar, colours and dots, and ties it to the
        // menu and to the scroll area.
        content.SceneObject.Add(new VehicleCarouselLink { carousel = carousel, menu = menu, area = scroll.UiRect });
    }

    /// <summary>The four modes side by side, each with its best score.</summary>
    private static void BuildModesPanel(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        var panel = Backdrop(canvas, "ModsSelectionMenu");
        // The menu needs this object both to switch the panel on and as the target of the levels
        // panel's back button.
        menu.modsSelectionMenu = panel.SceneObject;
        Heading(panel, "CHOOSE A MODE");
        BackButton(panel, () => menu.EnableMenu(menu.carSelectionMenu));

        (Icon Icon, Color Color, string Text)[] modes =
        [
            (GameIcons.Bike, new Color(60, 150, 255), "Ten levels of traffic all heading your way. Finish a level to unlock the next."),
            (Icon.Restart, new Color(240, 90, 70), "Free riding with oncoming lanes. Ride on the wrong side for a fat bonus."),
            (Icon.Clock, new Color(250, 190, 40), "Ten levels against the clock. Reach the end before the time runs out."),
            (GameIcons.Bomb, new Color(190, 90, 240), "The bomb arms above 80 km/h. Slow down and it eats away its fuse."),
        ];
        // The position in this array, in the modes list and in ModeNames is the mode number given
        // to SelectMode, so all three must keep the same order.
        var scores = new Label[4];
        for (var i = 0; i < 4; i++)
        {
            // The lambda needs its own copy: a for loop has one variable for all passes, so
            // capturing i would make every card call SelectMode(4).
            var mode = i;
            var (icon, color, text) = modes[i];
            // The offset i - 1.5 centres the four cards at -645, -215, 215 and 645, with 30 units
            // between them. The whole card is one button, so its caption is empty.
            var card = UiBuilder.Button(panel, "Mode" + i.ToString(CultureInfo.InvariantCulture), "", () => menu.SelectMode(mode), color: CardColor)
                .At(Anchor.Center, new Vector2((i - 1.5f) * 430f, 40f), new Vector2(400f, 600f));
            card.IsDefaultFocus = i == 0;
            Outline(card, new Color(color.R, color.G, color.B, 120));
            ui.Modes[i] = card;
            var medal = UiBuilder.Panel(card, "Medal", color, 1000f).At(Anchor.Top, new Vector2(0f, 40f), new Vector2(150f, 150f));
            // Medal and plate lie on top of the button and let the pointer through, so a click on
            // them still counts as a click on the card.
            medal.RaycastTarget = false;
            UiBuilder.Icon(medal, "Icon", icon, Color.White).Fill(32f, 32f, 32f, 32f);
            UiBuilder.Label(card, "Name", ModeNames[i], 46f, Ink, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 214f), new Vector2(360f, 60f)).AutoShrink = true;
            var about = UiBuilder.Label(card, "About", text, 26f, Muted, TextAlign.Top);
            about.Wrap = true;
            about.At(Anchor.Top, new Vector2(0f, 290f), new Vector2(340f, 140f));
            var plate = UiBuilder.Panel(card, "ScorePlate", new Color(255, 255, 255, 14), 16f).At(Anchor.Bottom, new Vector2(0f, -40f), new Vector2(340f, 110f));
            plate.RaycastTarget = false;
            scores[i] = UiBuilder.Label(plate, "BestScore", "BEST SCORE\n0", 30f, Ink, TextAlign.Center, bold: true).Fill(8f, 8f, 8f, 8f);
        }

        StatsButton(panel, ui);
        // Here the mode numbers get their meaning: 0 is one way, 1 two way, 2 time left and 3 the
        // bomb. Reordering the cards means changing these lines too.
        menu.bestScoreOneWay = scores[0];
        menu.bestScoreTwoWay = scores[1];
        menu.bestScoreTimeLeft = scores[2];
        menu.bestScoreBomb = scores[3];
        panel.SceneObject.SetActive(false);
    }

    /// <summary>Ten level buttons; each has its status label (child 0) and lock icon (child 1).</summary>
    private static void BuildLevelsPanel(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        var panel = Backdrop(canvas, "SceneSelectionMenu");
        menu.sceneSelectionMenu = panel.SceneObject;
        var title = Heading(panel, "SELECT LEVEL");
        // Gets the title label and the mode names so that the heading can follow the mode chosen
        // on the previous panel.
        panel.SceneObject.Add(new LevelsHeading { menu = menu, title = title, modeNames = ModeNames });
        BackButton(panel, () => menu.EnableMenu(menu.modsSelectionMenu));

        var levels = new Button[TZ_GamePlayHandler.LevelScenes.Count];
        // Comes before the loop, since the loop fills rain.marks and the level buttons ask rain
        // for their scene.
        var rain = RainToggle(panel, menu, levels.Length);
        for (var i = 0; i < levels.Length; i++)
        {
            // Number and scene are declared inside the loop, so each button's handler keeps its
            // own pair. Level numbers start at 1, array positions at 0.
            var number = i + 1;
            var scene = TZ_GamePlayHandler.LevelScenes[i];
            // Five to a row: i = 7, level 8, gives column 2 and row 1, so it stands in the middle
            // of the second row at (0, 210).
            var column = i % 5;
            var row = i / 5;
            var button = UiBuilder.Button(panel, "Level" + number.ToString(CultureInfo.InvariantCulture), "", () =>
            {
                // The level number is stored before the scene is chosen. SceneFor is called on the
                // click, so the rain setting at that moment decides, not the one at build time.
                menu.CurrentLevelNo(number);
                menu.SelectScene(rain.SceneFor(number, scene));
            }, color: new Color(34, 40, 56, 240));
            button.At(Anchor.Center, new Vector2((column - 2f) * 330f, (row * 270f) - 60f), new Vector2(300f, 240f));
            button.IsDefaultFocus = i == 0;
            Outline(button, CardEdge);

            // Child 1 is the lock, as the menu expects; it lies over the face, and the status label over both.
            var face = UiBuilder.Element(button, "Face");
            UiBuilder.Label(face, "Caption", "LEVEL", 24f, Muted, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 18f), new Vector2(260f, 30f));
            UiBuilder.Label(face, "Number", number.ToString(CultureInfo.InvariantCulture), 100f, Ink, TextAlign.Center, bold: true)
                .At(Anchor.Center, new Vector2(0f, -12f), new Vector2(260f, 110f));
            // Taken from the scene the level loads, so the DAY or NIGHT mark follows the level
            // list by itself.
            var night = scene == GameplayScene.NightBuildIndex;
            UiBuilder.Label(face, "Time", night ? "NIGHT" : "DAY", 20f, night ? new Color(140, 160, 255) : new Color(255, 210, 90), TextAlign.Right, bold: true)
                .At(Anchor.TopRight, new Vector2(-16f, 20f), new Vector2(100f, 26f));
            var mark = UiBuilder.Label(face, LevelRainToggle.MarkName, "RAIN", 20f, RainInk, TextAlign.Right, bold: true)
                .At(Anchor.TopRight, new Vector2(-16f, 48f), new Vector2(100f, 26f));
            mark.SceneObject.SetActive(false);
            // Same index as the level button, so the toggle can show the mark of a given level; it
            // starts hidden.
            rain.marks[i] = mark.SceneObject;
            // Dims the face and marks it in the corner, so the number still reads through it.
            var lockIcon = UiBuilder.Panel(button, "Lock", new Color(8, 10, 16, 160), 18f);
            lockIcon.RaycastTarget = false;
            UiBuilder.Icon(lockIcon, "Icon", Icon.Lock, new Color(255, 255, 255, 230)).At(18f, 14f, 48f, 48f);
            // Off until the menu decides which levels are locked.
            lockIcon.SceneObject.SetActive(false);
            // Added after the lock, which keeps the lock's child index unchanged and draws the
            // text over the dimming. The name comes from the menu handler's own constant, so both
            // sides stay in step.
            var status = UiBuilder.Label(button, TZ_MainMenuHandler.LevelStatusName, TZ_MainMenuHandler.Completed, 26f, TZ_MainMenuHandler.CompletedColor, TextAlign.Center, bold: true)
                .At(Anchor.Bottom, new Vector2(0f, -18f), new Vector2(270f, 36f));
            status.ShadowColor = Shadow;
            levels[i] = button;
        }

        // Handed over only when full, so the menu does not meet empty entries.
        menu.levels = levels;
        panel.SceneObject.SetActive(false);
    }

    private static readonly Color RainInk = new(110, 210, 255);

    /// <summary>The rain toggle at the top right of the level screen, across from the back button and under the balances.</summary>
    private static LevelRainToggle RainToggle(Image panel, TZ_MainMenuHandler menu, int levelCount)
    {
        var rain = panel.SceneObject.AddComponent<LevelRainToggle>();
        rain.menu = menu;
        // One place per level, null until the level loop fills it, so the count has to match the
        // number of buttons.
        rain.marks = new SceneObject?[levelCount];
        // Stands at y = 180, below the balances, which end at 172. The handler is bound before the
        // state label and the button are set on the toggle; that works because no click can arrive
        // while the panel is being built.
        var b = UiBuilder.Button(panel, LevelRainToggle.ButtonName, "", rain.Toggle, 34f, LevelRainToggle.OffColour)
            .At(Anchor.TopRight, new Vector2(-48f, 180f), new Vector2(250f, 70f));
        Outline(b, new Color(110, 210, 255, 110));
        UiBuilder.Icon(b, "Icon", GameIcons.Drop, RainInk).At(Anchor.Left, new Vector2(18f, 0f), new Vector2(34f, 34f));
        UiBuilder.Label(b, "Caption", "RAIN", 34f, Ink, TextAlign.Left, bold: true).At(Anchor.Left, new Vector2(64f, 0f), new Vector2(100f, 44f));
        rain.state = UiBuilder.Label(b, "State", "OFF", 26f, Muted, TextAlign.Right, bold: true).At(Anchor.Right, new Vector2(-18f, 0f), new Vector2(70f, 40f));
        rain.button = b;
        return rain;
    }

    /// <summary>The two options panels, for keyboard-type and for touch controls, each with the volume sliders.</summary>
    private static void BuildOptionsPanels(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        // The help text is left empty because the ControlsLine call below supplies it from the
        // control names; the touch panel has a fixed sentence instead.
        menu.optionsMenu = OptionsPanel(canvas, menu, "OptionsMenu", "KEYBOARD AND PAD", "");
        // Both lookups go by the names "Card" and "Help" given in OptionsPanel; renaming either
        // there ends in a null reference here.
        var card = menu.optionsMenu.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;
        ControlsLine.On(card.Transform.Find("Help")!.SceneObject.GetComponent<Label>()!, static (c, d) => ControlNames.RideLine(c, d, twoLines: true));
        // Only this panel gets the controls page. Its button stands in the same 240-wide column as
        // the display button, at y = 340 against 524.
        ControlsPage.AddTo(UiRect.Of(menu.optionsMenu), Vector2.Zero, card, Anchor.TopLeft, new Vector2(700f, 340f), new Vector2(240f, 56f));
        menu.optionsMenu_Mobile = OptionsPanel(canvas, menu, "OptionsMenu_Mobile",
            "TOUCH", "Hold the left and right buttons to steer. The throttle is held for you; tap pause to stop.");
    }

    /// <summary>
    /// Builds one complete settings panel. Called twice, so each panel has its own sliders and
    /// switches, all bound to components on its own card.
    /// </summary>
    private static SceneObject OptionsPanel(Canvas canvas, TZ_MainMenuHandler menu, string name, string controls, string help)
    {
        var panel = Backdrop(canvas, name);
        Heading(panel, "SETTINGS");
        BackButton(panel, () => menu.EnableMenu(menu.carSelectionMenu));
        var card = Card(panel, "Card").At(Anchor.Center, new Vector2(0f, 60f), new Vector2(1000f, 600f));
        DisplayPage.OpenButton(card, 30f, new Color(70, 76, 92)).At(700f, 524f, 240f, 56f);
        var sound = VolumeRow(card, "Sound", Icon.Speaker, "SOUND", 60f);
        var music = VolumeRow(card, "Music", Icon.Music, "MUSIC", 200f);
        // Each slider gets its own controller component, attached to the card with the reference
        // already set.
        card.SceneObject.Add(new VolumeController { volumeSlider = sound });
        card.SceneObject.Add(new musicController { musicSlider = music });
        MenuMusicSwitch.AddTo(card, menu, 360f, 268f);
        NoAdsSwitch.AddTo(card, 620f, 268f);
        UiBuilder.Label(card, "Controls", "CONTROLS  ·  " + controls, 28f, Accent, TextAlign.Left, bold: true).At(60f, 350f, 620f, 40f);
        var text = UiBuilder.Label(card, "Help", help, 28f, Muted, TextAlign.TopLeft);
        text.Wrap = true;
        text.At(60f, 404f, 880f, 120f);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static Slider VolumeRow(Image card, string name, Icon icon, string title, float y)
    {
        UiBuilder.Icon(card, name + " Icon", icon, Ink).At(60f, y, 64f, 64f);
        UiBuilder.Label(card, name + " Title", title, 32f, Ink, TextAlign.Left, bold: true).At(150f, y + 10f, 200f, 44f);
        var slider = UiBuilder.Slider(card, name + "Slider", 0f, 1f, 1f).At(360f, y + 12f, 560f, 40f);
        // A key press moves the volume by a tenth, so ten presses cover the range from 0 to 1.
        slider.KeyStep = 0.1f;
        // The name passed by the caller decides the focus: renaming the "Sound" row would leave
        // the panel without a default among its sliders.
        slider.IsDefaultFocus = name == "Sound";
        return slider;
    }

    private static void BuildLoadingScreen(Canvas canvas, TZ_MainMenuHandler menu)
    {
        var screen = UiBuilder.Panel(canvas, "LoadingScreen", new Color(10, 14, 26));
        screen.GradientBottom = new Color(4, 5, 10);
        menu.loadingScreen = screen.SceneObject;
        var title = UiBuilder.Label(screen, "Title", "LOADING", 96f, Ink, TextAlign.Center, bold: true)
            .At(Anchor.Center, new Vector2(0f, -80f), new Vector2(1200f, 120f));
        title.ShadowColor = Shadow;
        UiBuilder.Label(screen, "Tip", "Tip: pass traffic close and fast — near misses pay the most.", 32f, Muted)
            .At(Anchor.Center, new Vector2(0f, 40f), new Vector2(1400f, 50f));
        // Runs from 0 to 1 and starts empty; the menu holds it to show how far loading has come.
        menu.loadingBar = UiBuilder.ProgressBar(screen, "LoadingBar", 0f, 1f, 0f, Accent).At(Anchor.Center, new Vector2(0f, 120f), new Vector2(900f, 24f));
        screen.SceneObject.SetActive(false);
    }

    private static void TopStrip(Component element, float height)
    {
        // Both anchors lie on the parent's top edge, so a width of 0 in SizeDelta means the
        // parent's full width. The pivot at the top lets the height extend downward.
        var r = UiRect.Of(element.SceneObject);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.SizeDelta = new Vector2(0f, height);
        r.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A full-screen panel that darkens the showroom behind it and takes the pointer.</summary>
    private static Image Backdrop(Component parent, string name)
    {
        // Keeps the panel's pointer handling on, unlike the decorative panels, so clicks do not
        // reach the showroom beneath.
        var panel = UiBuilder.Panel(parent, name, new Color(6, 8, 16, 150));
        panel.GradientBottom = new Color(6, 8, 16, 235);
        return panel;
    }

    private static Label Heading(Component panel, string text)
    {
        // Placed at y = 150, where the top strip ends. The label is returned for callers that
        // change its text later.
        var label = UiBuilder.Label(panel, "Heading", text, 64f, Ink, TextAlign.Center, bold: true)
            .At(Anchor.Top, new Vector2(0f, 150f), new Vector2(1200f, 80f));
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(3f, 4f);
        return label;
    }

    private static void BackButton(Component panel, Action back)
    {
        // Sits at the left, below the top strip; the caller decides where back leads.
        var b = UiBuilder.Button(panel, "Back", "◀  BACK", back, 34f, new Color(255, 255, 255, 26)).At(48f, 160f, 220f, 70f);
        Outline(b, new Color(255, 255, 255, 60));
    }

    internal static Image Card(Component parent, string name)
    {
        var card = UiBuilder.Panel(parent, name, CardColor, 24f);
        card.OutlineColor = CardEdge;
        card.OutlineThickness = 2f;
        return card;
    }

    internal static void Outline(Button button, Color color)
    {
        // The button's graphic need not be an Image; if it is not, the outline is skipped without
        // an error.
        if (button.TargetGraphic is Image img)
        {
            img.OutlineColor = color;
            img.OutlineThickness = 2f;
        }
    }
}
