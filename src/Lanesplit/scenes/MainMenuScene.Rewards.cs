/*
 * Builds the menu's pop-ups once and wires each to the code that drives it. Every builder makes a
 * full-screen shade with a card on it, then hands the panel and its closing button to `ui.Popups`
 * as a pair. The purchase panels are also stored on the menu handler, while the two reward panels
 * carry their own components, which get lists filled in day order. The purchase text is written
 * only when `ui.OpenBuy` runs, but the reward amounts and the bike's name are read while building,
 * so the catalogue has to be loaded first.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;
using Lanesplit.Game.Rewards;
using Lanesplit.Game.Save;
using Lanesplit.Ui;
using Lanesplit.Ui.Menu;

namespace Lanesplit.Scenes;

/// <summary>The menu's pop-ups: the purchase and its answers, the daily bonus and the seven-day reward.</summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// The value becomes the scene object's name, so a lookup by name must match this spelling,
    /// which differs from the constant's own.
    /// </summary>
    public const string BuyPanelName = "BuyPanal";
    public const string PayCashName = "PayWithCash";
    public const string PayGemsName = "PayWithGems";
    public const string ClaimRewardName = "ClaimReward";

    /// <summary>
    /// Sets up the purchase question and its two answers, and leaves the question hidden until
    /// `ui.OpenBuy` finds a bike that can be bought. The pay buttons call the menu handler
    /// directly.
    /// </summary>
    private static void BuildPurchasePopups(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        // The body starts empty because `OpenBuy` writes it at each opening. The modal's OK button
        // is taken over as the cancel button, so it keeps the handler that hides this panel.
        var buy = Modal(canvas, BuyPanelName, "BUY THIS BIKE?", "", Icon.Cart, Accent, 640f, out var card, out var body, out var cancel);
        cancel.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text = "CANCEL";
        // `Modal` makes its OK button the default focus. That is taken away here so that the cash
        // button below is the only default on this card.
        cancel.IsDefaultFocus = false;
        if (cancel.TargetGraphic is Image cancelImage)
        {
            cancelImage.Color = new Color(66, 72, 90);
        }

        // The pay buttons share a row: centres at -230 and 230 with a width of 420 leave a gap of
        // 40 between them. The row starts 146 from the bottom, just above the cancel button, which
        // takes 36 to 128.
        var cash = UiBuilder.Button(card, PayCashName, "", menu.BuyCarWithCurrency, 36f, new Color(200, 150, 20)).At(Anchor.Bottom, new Vector2(-230f, -146f), new Vector2(420f, 100f));
        cash.IsDefaultFocus = true;
        var cashText = PayButtonFace(cash, GameIcons.Coin);
        var gem = UiBuilder.Button(card, PayGemsName, "", menu.BuyCarWithGems, 36f, new Color(30, 140, 200)).At(Anchor.Bottom, new Vector2(230f, -146f), new Vector2(420f, 100f));
        var gemText = PayButtonFace(gem, GameIcons.Gem);
        menu.buyPanal = buy;
        // Runs at each opening, so the bike, the balances and both prices are those of that
        // moment. The closure keeps the labels made above, and the panel is shown only after they
        // are all filled.
        ui.OpenBuy = () =>
        {
            var entry = menu.CurrentEntry;
            // With no current entry, or a bike already owned, the call does nothing and the panel
            // stays as it was.
            if (entry == null || menu.IsCurrentOwned)
            {
                return;
            }

            var index = menu.carIndex;
            var prefs = menu.Engine.Prefs;
            body.Text = string.Create(
                CultureInfo.InvariantCulture,
                $"{entry.vehicleName} joins your garage for keeps.\nYou have {prefs.GetInt(SaveKeys.Currency)} cash and {prefs.GetInt(SaveKeys.Gems)} gems.");
            cashText.Text = "PAY  " + entry.price.ToString("F0", CultureInfo.InvariantCulture);
            // `gemBuyPrice` is matched to bikes by position. An index at or past its end shows 0
            // instead of throwing: with 5 prices, index 5 reads "PAY  0". This sets only the
            // label.
            gemText.Text = "PAY  " + (index < menu.gemBuyPrice.Length ? menu.gemBuyPrice[index] : 0).ToString("F0", CultureInfo.InvariantCulture);
            buy.SetActive(true);
        };

        var poor = Modal(canvas, "InsufficientBalacePanal", "NOT ENOUGH FUNDS",
            "Ride a few more runs and claim your daily rewards, then come back for this one.", GameIcons.Coin, new Color(230, 70, 70), 620f, out _, out _, out var poorOk);
        menu.insufficientBalacePanal = poor;
        var bought = Modal(canvas, "SuccessfullyPurchasePanal", "IT'S YOURS!",
            "The bike is in your garage. Select it and hit the road.", Icon.Check, Go, 620f, out _, out _, out var boughtOk);
        menu.successfullyPurchasePanal = bought;
        // The two answers go into the list before the question they follow, so a search from the
        // front meets them first.
        ui.Popups.Add((poor, poorOk));
        ui.Popups.Add((bought, boughtOk));
        ui.Popups.Add((buy, cancel));
    }

    /// <summary>
    /// Puts an icon and an empty label on a pay button and returns the label, so that `OpenBuy` can
    /// write the price later. The label's inset of 90 clears the icon, which ends at 28 + 52 = 80.
    /// </summary>
    private static Label PayButtonFace(Button button, Icon icon)
    {
        UiBuilder.Icon(button, "Icon", icon, Color.White).At(Anchor.Left, new Vector2(28f, 0f), new Vector2(52f, 52f));
        return UiBuilder.Label(button, "Text", "", 36f, Color.White, TextAlign.Center, bold: true).Fill(90f, 8f, 20f, 8f);
    }

    /// <summary>Eight days in two rows; each has its claim button and its "claimed" marker.</summary>
    private static void BuildDailyBonus(Canvas canvas, MenuParts ui)
    {
        var panel = Dim(canvas, DailyBonusName);
        var card = Card(panel, "Card").At(Anchor.Center, new Vector2(0f, 30f), new Vector2(1340f, 800f));
        Title(card, Icon.Gift, new Color(230, 70, 90), "DAILY BONUS", "A new bonus opens 24 hours after the last one began. Claim it and ride!");
        var close = CloseButton(card, "DailyClose", () => panel.SceneObject.SetActive(false));

        // The spread copies the amounts into the manager's own collection, while the tiles below
        // read `DailyAmounts` directly. Both therefore show the same figures only as long as
        // neither is changed after building.
        var manager = new DailyBonusManager { _dailyRewards = [.. DailyAmounts] };
        var tiles = new List<Image>();
        // `DailyAmounts` needs at least `LastDay` entries, as a shorter table would throw at the
        // amount label.
        for (var i = 0; i < DailyBonusManager.LastDay; i++)
        {
            var day = i + 1;
            var tile = UiBuilder.Panel(card, "Day " + day.ToString(CultureInfo.InvariantCulture), new Color(255, 255, 255, 12), 20f);
            tile.RaycastTarget = false;
            tile.OutlineColor = CardEdge;
            tile.OutlineThickness = 2f;
            // Four tiles to a row: the remainder picks the column and the whole division the row.
            // For i = 5 that is column 1, row 1, so x = (1 - 1.5) * 300 = -150 and y = 210 + 280 =
            // 490. Steps of 300 and 280 leave gaps of 20 around a 280 by 260 tile.
            tile.At(Anchor.Top, new Vector2(((i % 4) - 1.5f) * 300f, 210f + ((i / 4) * 280f)), new Vector2(280f, 260f));
            tiles.Add(tile);
            // The last tile's "DAY 8+" is fixed text, so it must be edited by hand if `LastDay`
            // changes.
            UiBuilder.Label(tile, "Day", day == DailyBonusManager.LastDay ? "DAY 8+" : "DAY " + day.ToString(CultureInfo.InvariantCulture), 30f, Muted, TextAlign.Center, bold: true)
                .At(Anchor.Top, new Vector2(0f, 18f), new Vector2(240f, 36f));
            UiBuilder.Icon(tile, "Coin", GameIcons.Coin, CoinColor).At(Anchor.Top, new Vector2(-70f, 74f), new Vector2(56f, 56f));
            UiBuilder.Label(tile, "Amount", DailyAmounts[i].ToString("N0", CultureInfo.InvariantCulture), 46f, Ink, TextAlign.Left, bold: true)
                .At(Anchor.Top, new Vector2(40f, 70f), new Vector2(150f, 64f)).AutoShrink = true;

            // Every day's button calls the same handler without a day number, so the manager has
            // to know by itself which day is being claimed.
            var claim = UiBuilder.Button(tile, "Claim", "CLAIM", manager.OnClaimButtonClicked, 34f, Accent).At(Anchor.Bottom, new Vector2(0f, -20f), new Vector2(236f, 78f));
            claim.IsDefaultFocus = true;
            claim.SceneObject.SetActive(false);
            // Index i in this list, in `_claimedButtons` and in `tiles` means day i + 1. Adding to
            // one without the others would shift the days.
            manager._claimButtons.Add(claim.SceneObject);

            // Takes the same place and size as the claim button, so only one of the two should be
            // active at a time. Both start hidden.
            var claimed = UiBuilder.Panel(tile, "Claimed", new Color(48, 186, 96, 60), 16f).At(Anchor.Bottom, new Vector2(0f, -20f), new Vector2(236f, 78f));
            claimed.RaycastTarget = false;
            UiBuilder.Label(claimed, "Text", "✓ CLAIMED", 32f, Go, TextAlign.Center, bold: true).Fill();
            claimed.SceneObject.SetActive(false);
            manager._claimedButtons.Add(claimed.SceneObject);
        }

        // The manager is attached once its lists are complete. Unlike the seven-day panel, this
        // one is not deactivated here.
        panel.SceneObject.Add(manager);
        panel.SceneObject.Add(new DailyBonusPopup());
        panel.SceneObject.Add(new DailyBonusTiles { tiles = tiles, highlight = Accent, plain = CardEdge });
        ui.DailyBonus = panel.SceneObject;
        ui.Popups.Add((panel.SceneObject, close));
    }

    /// <summary>Seven days in a row, one claim button for a rewarded video, and the countdown to the next claim.</summary>
    private static void BuildSevenDayReward(Canvas canvas, TZ_MainMenuHandler menu, MenuParts ui)
    {
        var panel = Dim(canvas, SevenDayName);
        var card = Card(panel, "Card").At(Anchor.Center, new Vector2(0f, 30f), new Vector2(1560f, 800f));
        Title(card, Icon.Star, new Color(150, 90, 230), "7-DAY REWARDS", "Watch a short video to claim each day. Day 7 puts a new bike in your garage!");
        var close = CloseButton(card, "SevenDayClose", () => panel.SceneObject.SetActive(false));

        var reward = new SevenDayReward { rewards = [], highLighter = [] };
        var marks = new List<SceneObject>();
        // `VehicleDay` serves both as the zero-based day that gives the bike and as that bike's
        // place in the catalogue. A catalogue too short for it gives the general wording instead
        // of an index error.
        var bike = menu.Catalogue.Count > SevenDayReward.VehicleDay ? menu.Catalogue[SevenDayReward.VehicleDay].vehicleName : "a bike";
        for (var i = 0; i < SevenDayReward.Days; i++)
        {
            var (cashAmount, gemAmount) = SevenDayRewards[i];
            var last = i == SevenDayReward.VehicleDay;
            reward.rewards.Add(new DailyRewardData
            {
                rewardName = "Day " + (i + 1).ToString(CultureInfo.InvariantCulture) + (last ? " + " + bike : ""),
                rewardAmount = cashAmount,
                gemReward = gemAmount,
            });
            // The tile has no action of its own, since claiming goes through the one button under
            // the row. Being a button gives it a disabled colour for greying out.
            var tile = UiBuilder.Button(card, "Day " + (i + 1).ToString(CultureInfo.InvariantCulture), "", null, color: last ? new Color(90, 50, 150) : new Color(44, 52, 72));
            tile.Navigable = false;
            tile.DisabledColor = new Color(120, 120, 130, 150);
            Outline(tile, last ? new Color(200, 150, 255) : CardEdge);
            // Subtracting 3 centres seven tiles: i = 0 lies at -615, i = 3 at 0 and i = 6 at 615.
            // The step of 205 leaves 15 between tiles 190 wide.
            tile.At(Anchor.Top, new Vector2((i - 3f) * 205f, 220f), new Vector2(190f, 330f));
            UiBuilder.Label(tile, "Day", "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture), 30f, Ink, TextAlign.Center, bold: true)
                .At(Anchor.Top, new Vector2(0f, 18f), new Vector2(170f, 38f));
            UiBuilder.Icon(tile, "Coin", GameIcons.Coin, CoinColor).At(Anchor.Top, new Vector2(0f, 70f), new Vector2(64f, 64f));
            UiBuilder.Label(tile, "Cash", cashAmount.ToString("N0", CultureInfo.InvariantCulture), 36f, Ink, TextAlign.Center, bold: true)
                .At(Anchor.Top, new Vector2(0f, 140f), new Vector2(170f, 44f));
            // A day without gems gets no gem icon or label, rather than a zero.
            if (gemAmount > 0)
            {
                UiBuilder.Icon(tile, "Gem", GameIcons.Gem, GemColor).At(Anchor.Top, new Vector2(-36f, 196f), new Vector2(40f, 40f));
                UiBuilder.Label(tile, "Gems", gemAmount.ToString(CultureInfo.InvariantCulture), 32f, GemColor, TextAlign.Left, bold: true)
                    .At(Anchor.Top, new Vector2(30f, 194f), new Vector2(80f, 44f));
            }

            if (last)
            {
                UiBuilder.Icon(tile, "Bike", GameIcons.Bike, new Color(230, 210, 255)).At(Anchor.Bottom, new Vector2(0f, -50f), new Vector2(40f, 40f));
                UiBuilder.Label(tile, "BikeName", bike, 20f, new Color(230, 210, 255), TextAlign.Center, bold: true)
                    .At(Anchor.Bottom, new Vector2(0f, -14f), new Vector2(176f, 34f)).AutoShrink = true;
            }

            // Claimed days are greyed out like every day but the current one; the check and the word say they were
            // taken. The bike's day has no room for the word, and the calendar starts again once it is claimed.
            var mark = UiBuilder.Element(tile, "Claimed");
            var badge = UiBuilder.Panel(mark, "Badge", Go, 1000f).At(8f, 10f, 34f, 34f);
            badge.RaycastTarget = false;
            UiBuilder.Icon(badge, "Check", Icon.Check, Color.White).Fill(7f, 7f, 7f, 7f);
            if (!last)
            {
                var band = UiBuilder.Panel(mark, "Band", new Color(48, 186, 96, 60), 12f).At(Anchor.Bottom, new Vector2(0f, -18f), new Vector2(160f, 44f));
                band.RaycastTarget = false;
                UiBuilder.Label(band, "Text", "CLAIMED", 26f, Go, TextAlign.Center, bold: true).Fill();
            }

            mark.SceneObject.SetActive(false);
            // `marks`, `highLighter` and `rewards` each gain one entry per pass, so the same index
            // means the same day in all three.
            marks.Add(mark.SceneObject);
            reward.highLighter.Add(tile);
        }

        reward.countdownText = UiBuilder.Label(card, "Countdown", "", 32f, Accent, TextAlign.Center, bold: true)
            .At(Anchor.Bottom, new Vector2(0f, -160f), new Vector2(1400f, 44f));
        // Built without an action; the reward component receives the button through `claimButton`
        // below.
        var claim = UiBuilder.Button(card, ClaimRewardName, "", null, 38f, Go).At(Anchor.Bottom, new Vector2(0f, -40f), new Vector2(520f, 100f));
        claim.IsDefaultFocus = true;
        UiBuilder.Icon(claim, "Icon", GameIcons.AdBadge, Color.White).At(Anchor.Left, new Vector2(28f, 0f), new Vector2(56f, 56f));
        UiBuilder.Label(claim, "Text", "WATCH & CLAIM", 38f, Color.White, TextAlign.Center, bold: true).Fill(90f, 8f, 20f, 8f);
        reward.claimButton = claim;

        var noAd = Modal(canvas, "Adnot_Available_Panal", "NO VIDEO RIGHT NOW",
            "There is no video to watch at the moment. Try again in a little while.", GameIcons.AdBadge, new Color(250, 200, 40), 620f, out _, out _, out var noAdOk);
        reward.adnot_Available_Panal = noAd;
        panel.SceneObject.Add(reward);
        panel.SceneObject.Add(new SevenDayClaimedMarks { reward = reward, marks = marks });
        panel.SceneObject.SetActive(false);
        ui.SevenDay = panel.SceneObject;
        // Inserted at the front, so this message comes before the seven-day panel and whatever was
        // registered earlier. Other pop-ups are appended.
        ui.Popups.Insert(0, (noAd, noAdOk));
        ui.Popups.Add((panel.SceneObject, close));
    }

    /// <summary>A full-screen shade that takes the pointer, so nothing behind a pop-up can be used.</summary>
    private static Image Dim(Canvas canvas, string name) => UiBuilder.Panel(canvas, name, new Color(2, 4, 10, 200));

    private static void Title(Image card, Icon icon, Color color, string title, string subtitle)
    {
        var medal = UiBuilder.Panel(card, "Medal", color, 1000f).At(48f, 40f, 96f, 96f);
        medal.RaycastTarget = false;
        UiBuilder.Icon(medal, "Icon", icon, Color.White).Fill(20f, 20f, 20f, 20f);
        UiBuilder.Label(card, "Title", title, 58f, Ink, TextAlign.Left, bold: true).At(168f, 36f, 1000f, 70f);
        UiBuilder.Label(card, "Subtitle", subtitle, 28f, Muted, TextAlign.Left).At(170f, 106f, 1200f, 40f).AutoShrink = true;
    }

    /// <summary>
    /// Returns the button so that the caller can register it in `ui.Popups` beside the panel it
    /// closes.
    /// </summary>
    private static Button CloseButton(Image card, string name, Action close)
    {
        var b = UiBuilder.IconButton(card, name, Icon.Close, close, new Color(255, 255, 255, 24))
            .At(Anchor.TopRight, new Vector2(-32f, 32f), new Vector2(80f, 80f));
        Outline(b, new Color(255, 255, 255, 60));
        return b;
    }

    /// <summary>A centred message card over a shade, with an icon, a title, a text and an OK button that closes it.</summary>
    private static SceneObject Modal(Canvas canvas, string name, string title, string text, Icon icon, Color color, float height, out Image card, out Label body, out Button ok)
    {
        var shade = Dim(canvas, name);
        card = Card(shade, "Card").At(Anchor.Center, Vector2.Zero, new Vector2(1000f, height));
        var medal = UiBuilder.Panel(card, "Medal", color, 1000f).At(Anchor.Top, new Vector2(0f, 40f), new Vector2(120f, 120f));
        medal.RaycastTarget = false;
        UiBuilder.Icon(medal, "Icon", icon, Color.White).Fill(26f, 26f, 26f, 26f);
        UiBuilder.Label(card, "Title", title, 54f, Ink, TextAlign.Center, bold: true).At(Anchor.Top, new Vector2(0f, 184f), new Vector2(900f, 70f));
        body = UiBuilder.Label(card, "Body", text, 30f, Muted, TextAlign.Top);
        body.Wrap = true;
        body.At(Anchor.Top, new Vector2(0f, 270f), new Vector2(820f, 110f));
        // The OK handler captures this object, so each modal hides only itself. The same object is
        // returned for the caller to show.
        var o = shade.SceneObject;
        ok = UiBuilder.Button(card, "OK", "OK", () => o.SetActive(false), 40f, Accent).At(Anchor.Bottom, new Vector2(0f, -36f), new Vector2(320f, 92f));
        ok.IsDefaultFocus = true;
        // Modals start hidden, so a caller must activate the returned object to show one.
        o.SetActive(false);
        return o;
    }
}
