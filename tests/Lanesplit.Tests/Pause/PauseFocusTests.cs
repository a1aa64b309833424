using Lanesplit.Scenes;
using Lanesplit.Tests.Run;

namespace Lanesplit.Tests.Pause;

/// <summary>Where the focus is when the pause menu opens: shown on Resume at once from the keys, hidden from the pointer.</summary>
[Collection("Game")]
public sealed class PauseFocusTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_from_the_keys_focuses_resume_at_once(bool fromKeys)
    {
        using var f = RunFixture.Running();
        if (fromKeys)
        {
            PauseFixture.Escape(f);
        }
        else
        {
            f.Harness.Click(GameplayScene.PauseButtonName);
        }

        Assert.True(PauseFixture.PanelShown(f));
        var ui = f.Engine.Ui;
        Assert.Equal(fromKeys, ui.FocusVisible);
        if (fromKeys)
        {
            Assert.Equal(GameplayScenePause.ResumeButtonName, ui.Focused?.Name);
        }

        // The options open over the buttons; from the keys their first button takes the focus.
        PauseFixture.Button(f, GameplayScenePause.OptionsButtonName).Click();
        f.Host.Step();
        if (fromKeys)
        {
            Assert.Equal(GameplayScenePause.BackButtonName, ui.Focused?.Name);
            Assert.True(ui.FocusVisible);
        }
    }
}
