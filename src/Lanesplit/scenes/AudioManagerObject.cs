using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Audio;
using Lanesplit.Ui;

namespace Lanesplit.Scenes;

/// <summary>
/// The audio manager's scene object with its three sources and its clips, as every scene that may be the first to
/// need one builds it; a later copy removes itself, so there is one for the program.
/// </summary>
public static class AudioManagerObject
{
    public static AudioManager Create(GameEngine e)
    {
        var root = e.CreateObject("AudioManager");
        var manager = root.AddComponent<AudioManager>();
        manager.bgmSource = Source(e, root, "BGM", GameSounds.MenuMusic, loop: true);
        manager.clickSource = Source(e, root, "Click", null, loop: false);
        manager.otherSource = Source(e, root, "Other", GameSounds.WinJingle, loop: false);
        manager.click = GameSounds.Click;
        manager.winClip = GameSounds.WinJingle;
        manager.crashSounds = GameSounds.Crash;
        manager.check_Point_triggerSound = GameSounds.Checkpoint;
        manager.coinSound = GameSounds.Coin;
        manager.panalSwich = GameSounds.Panel;
        manager.bikeChangeSwip = GameSounds.Swipe;
        return manager;
    }

    private static AudioSource Source(GameEngine e, SceneObject parent, string name, AudioClip? clip, bool loop)
    {
        var source = e.CreateObject(name, parent.Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }
}
