using Lanesplit.Engine.Core;

namespace Lanesplit.Game.Save;

/// <summary>Gives the volume settings their first values and stays for the whole program.</summary>
public sealed class PlayerprefManager : Component
{
    /// <summary>The live instance; filled when one is created or first asked for.</summary>
    public static PlayerprefManager? instance;

    /// <summary>The live instance, looked up among the loaded components when the field is empty; never creates one.</summary>
    public static PlayerprefManager? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                instance = GameEngine.Current?.FindObjectOfType<PlayerprefManager>();
            }

            return instance;
        }
    }

    protected override void OnCreated()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }

        SceneObject.SurviveSceneLoads();
    }

    protected override void OnFirstFrame()
    {
        // Only an absent key gets full volume: writing 1.0 at every start would throw away the player's settings.
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(SaveKeys.SoundVolume))
        {
            prefs.SetFloat(SaveKeys.SoundVolume, 1f);
        }

        if (!prefs.HasKey(SaveKeys.MusicVolume))
        {
            prefs.SetFloat(SaveKeys.MusicVolume, 1f);
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
