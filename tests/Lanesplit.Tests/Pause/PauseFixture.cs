using Lanesplit.Engine.Core;
using Lanesplit.Engine.Ui;
using Lanesplit.Scenes;
using Lanesplit.Tests.Run;
using Lanesplit.Ui;
using Lanesplit.Ui.Pause;
using Lanesplit.Ui.Steering;

namespace Lanesplit.Tests.Pause;

/// <summary>Finds the pause menu's and the steering's pieces in a running gameplay scene.</summary>
internal static class PauseFixture
{
    public static TZ_OptionsHandler Handler(RunFixture f) =>
        f.Engine.FindObjectOfType<TZ_OptionsHandler>() ?? throw new InvalidOperationException("no pause menu");

    public static TouchSteering Steering(RunFixture f) =>
        f.Engine.FindObjectOfType<TouchSteering>() ?? throw new InvalidOperationException("no steering");

    /// <summary>A piece of the pause menu or of the steering, shown or not.</summary>
    public static SceneObject Find(RunFixture f, string name) =>
        (Handler(f).Transform.FindDeep(name) ?? Steering(f).Transform.FindDeep(name))?.SceneObject
        ?? throw new InvalidOperationException("no " + name);

    public static Button Button(RunFixture f, string name) =>
        Find(f, name).GetComponent<Button>() ?? throw new InvalidOperationException(name + " is no button");

    public static Slider Slider(RunFixture f, string name) =>
        Find(f, name).GetComponent<Slider>() ?? throw new InvalidOperationException(name + " is no slider");

    public static Engine.Audio.AudioSource Music => AudioManager.instance!.bgmSource!;

    public static bool PanelShown(RunFixture f) => Find(f, GameplayScenePause.PausedMenuName).ActiveInHierarchy;

    /// <summary>Presses Escape for one frame and lets it go the next.</summary>
    public static void Escape(RunFixture f)
    {
        f.Host.Input.Tap(Lanesplit.Engine.Input.Key.Escape);
        f.Host.Step(2);
    }
}
