using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Flow;

namespace Lanesplit.Ui;

/// <summary>
/// The main menu's music on/off button. Off stops the audio manager's music and hushes the menu's own soundtrack; on
/// starts the audio manager's music, which then stands in for the soundtrack (the same tune), so the two never play
/// over each other. The state is read from the sources, so both options panels agree and every visit to the menu
/// starts with its music playing.
/// </summary>
public sealed class MenuMusicSwitch : Component
{
    public const string OnText = "MUSIC ON";
    public const string OffText = "MUSIC OFF";

    public TZ_MainMenuHandler? menu;

    public Label? caption;

    /// <summary>Whether the menu has music playing: the soundtrack unhushed, or the audio manager's music started.</summary>
    public bool MusicOn
    {
        get
        {
            var bgm = MenuAudio.MusicSource;
            if (bgm is { Mute: false, IsPlaying: true })
            {
                return true;
            }

            return Soundtrack is { Mute: false };
        }
    }

    private Engine.Audio.AudioSource? Soundtrack => menu?.mainMenuSoundtrack is { IsDestroyed: false } s ? s : null;

    /// <summary>Builds the button into an options card of the main menu.</summary>
    public static MenuMusicSwitch AddTo(Component card, TZ_MainMenuHandler menu, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(card);
        var musicSwitch = new MenuMusicSwitch { menu = menu };
        var button = UiBuilder.Button(card, "MusicSwitch", OnText, musicSwitch.Toggle, 28f).At(x, y, 240f, 56f);
        musicSwitch.caption = UiBuilder.Caption(button);
        button.SceneObject.Add(musicSwitch);
        return musicSwitch;
    }

    /// <summary>Invoked from the user interface: turns the menu's music off, or on again.</summary>
    public void Toggle()
    {
        var manager = MenuAudio.Manager;
        if (manager == null)
        {
            return;
        }

        if (MusicOn)
        {
            manager.PauseBgm();
        }
        else
        {
            manager.PlayBgm();
        }

        // Hushed whenever the manager's music is off or is the one playing.
        Soundtrack?.Mute = true;
        ShowState();
    }

    protected override void OnEnabled() => ShowState();

    private void ShowState()
    {
        caption?.Text = MusicOn ? OnText : OffText;
    }
}
