/*
 * Opens the menu's dialogs and checks what brings them up, what closes them and what they show. A
 * dialog counts as open while the engine can find its panel by name, so closing one must make that
 * search return null. Input goes through simulated clicks, keys and pad buttons, with frames
 * stepped after it to let the menu react.
 */
using Lanesplit.Engine.Input;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Rewards;
using Lanesplit.Game.Save;
using Lanesplit.Scenes;

namespace Lanesplit.Tests.Menu;

/// <summary>The menu's quit question, the privacy address, and the seven-day calendar's claimed marks.</summary>
[Collection("Game")]
public sealed class MenuDialogTests
{
    [Fact]
    public void The_X_asks_first_and_only_Quit_leaves()
    {
        using var bed = new MenuTestBed();
        bool Asking() => bed.Engine.Find(MainMenuScene.QuitPanelName) != null;
        // Gives each way of cancelling two frames to take effect, so the loop below can treat
        // clicks, keys and the pad alike.
        void Press(Action how)
        {
            how();
            bed.Frames(2);
        }

        bed.Click(MainMenuScene.QuitButtonName);
        Assert.True(Asking());
        Assert.False(bed.Engine.QuitRequested);
        Assert.Equal(MainMenuScene.QuitTitle, bed.Engine.Find(MainMenuScene.QuitPanelName)!.Transform.FindDeep("Title")!.SceneObject.GetComponent<Label>()!.Text);

        // Cancel, Escape and the pad's back button all keep the game open.
        Action[] cancels =
        [
            () => bed.Click(MainMenuScene.QuitCancelName),
            () => bed.Host.Input.Tap(Key.Escape),
            () =>
            {
                // The button is held over one frame so that the frame sees it down, and then
                // released so that it does not act on the next question as well.
                bed.Host.Input.Hold(PadButton.East);
                bed.Step();
                bed.Host.Input.Release(PadButton.East);
            },
        ];
        foreach (var cancel in cancels)
        {
            Press(cancel);
            Assert.False(Asking());
            Assert.False(bed.Engine.QuitRequested);
            Assert.True(bed.Menu.carSelectionMenu!.ActiveInHierarchy, "cancelling goes back no further than the question");
            // Opens the question again for the next way of cancelling. After the last pass it is
            // left open for the Quit click that follows the loop.
            bed.Click(MainMenuScene.QuitButtonName);
        }

        bed.Click(MainMenuScene.QuitConfirmName);
        Assert.True(bed.Engine.QuitRequested);
    }

    [Theory]
    [InlineData(Key.Enter, PadButton.None)]
    [InlineData(Key.None, PadButton.South)]
    public void A_question_opened_from_the_keys_or_the_pad_shows_its_focus_at_once(Key key, PadButton pad)
    {
        using var bed = new MenuTestBed();
        var ui = bed.Engine.Ui;
        // Focus is put on the quit button directly, so the single key or pad press opens the
        // question. Each case uses one device and leaves the other as None.
        ui.SetFocus(bed.Find<Button>(MainMenuScene.QuitButtonName));
        if (key != Key.None)
        {
            bed.Host.Input.Tap(key);
            bed.Step();
        }
        else
        {
            bed.Host.Input.Hold(pad);
            bed.Step();
            bed.Host.Input.Release(pad);
        }

        Assert.NotNull(bed.Engine.Find(MainMenuScene.QuitPanelName));
        // Focus starts on Cancel, so pressing the same button twice does not quit the game.
        Assert.Equal(MainMenuScene.QuitCancelName, ui.Focused?.Name);
        Assert.True(ui.FocusVisible);
        Assert.Equal(SelectionState.Highlighted, ui.Focused!.State);

        // The pointer takes over again: the next question waits for a key to show its focus.
        bed.Click(MainMenuScene.QuitCancelName);
        bed.Click(MainMenuScene.QuitButtonName);
        Assert.False(ui.FocusVisible);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_privacy_address_shows_only_when_no_browser_opens_it(bool opens, bool shown)
    {
        using var bed = new MenuTestBed();
        var asked = new List<string>();
        // The replacement records the address and returns the chosen outcome, so no browser is
        // started. The address must be asked for once in both cases, and the notice appears only
        // when the answer is false.
        bed.Engine.OpenLink = link =>
        {
            asked.Add(link);
            return opens;
        };

        bed.Click(MainMenuScene.PrivacyButtonName);

        Assert.Equal([ConsentScene.PrivacyPolicyLink], asked);
        Assert.Equal(shown, bed.Engine.Find(MainMenuScene.PrivacyNoticeName) != null);
        if (shown)
        {
            Assert.Equal("Open this address in a browser: " + ConsentScene.PrivacyPolicyLink, bed.Engine.Find(MainMenuScene.PrivacyNoticeName)!.Transform.FindDeep("Body")!.SceneObject.GetComponent<Label>()!.Text);
            bed.Host.Input.Tap(Key.Escape);
            bed.Frames(2);
            Assert.Null(bed.Engine.Find(MainMenuScene.PrivacyNoticeName));
        }
    }

    [Fact]
    public void Claimed_days_of_the_calendar_carry_a_mark()
    {
        using var bed = new MenuTestBed(p => p.SetInt(SaveKeys.CurrentDay, 2));
        bed.Click("SevenDayButton");
        bed.Step();
        var panel = bed.Engine.Find(MainMenuScene.SevenDayName)!;
        // Reads the marks afresh on each call, from day 1 to the last day. A current day of 2
        // means that days 1 and 2 are marked.
        bool[] Marked() =>
            [.. Enumerable.Range(1, SevenDayReward.Days).Select(d => panel.Transform.FindDeep("Day " + d)!.Find("Claimed")!.SceneObject.ActiveSelf)];

        Assert.Equal([true, true, false, false, false, false, false], Marked());

        // Changing the day on the open panel must move the marks on the next frame, without
        // closing and reopening it.
        panel.GetComponent<SevenDayReward>()!.currentDay = 3;
        bed.Step();
        Assert.Equal([true, true, true, false, false, false, false], Marked());
    }
}
