using Lanesplit.Engine.Core;
using Lanesplit.Engine.Storage;

namespace Lanesplit.Game.Save;

/// <summary>Gives the volume settings their first values and stays for the whole program.</summary>
public sealed class PlayerprefManager : Component
{
    /// <summary>A volume that was never set, or was saved as something other than a float, plays at full.</summary>
    public const float DefaultVolume = 1f;

    /// <summary>The live instance; filled when one is created or first asked for.</summary>
    public static PlayerprefManager? instance;

    /// <summary>The live instance, looked up among the loaded components when the field is empty; never creates one.</summary>
    public static PlayerprefManager? Instance
    {
        get
        {
            // One left over from an engine that has gone does not count.
            var engine = GameEngine.Current;
            if (instance == null || instance.IsDestroyed || instance.Engine != engine)
            {
                instance = engine?.FindObjectOfType<PlayerprefManager>();
            }

            return instance;
        }
    }

    /// <summary>
    /// A saved volume ("soundVolume" or "musicVolume"); absent, or stored as another type (an integer from the command
    /// line, say), it is <see cref="DefaultVolume"/>. Reading such a value as 0 would silence the game.
    /// </summary>
    public static float ReadVolume(PreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.TryGetFloat(key, out var v) ? v : DefaultVolume;
    }

    /// <summary>Writes <see cref="DefaultVolume"/> to a volume key that holds no float, so that plain float reads agree.</summary>
    public static void EnsureVolume(PreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (!prefs.TryGetFloat(key, out _))
        {
            prefs.SetFloat(key, DefaultVolume);
        }
    }

    protected override void OnCreated()
    {
        if (instance == null || instance.IsDestroyed || instance.Engine != Engine)
        {
            instance = this;
        }

        SceneObject.SurviveSceneLoads();
    }

    protected override void OnFirstFrame()
    {
        // Only a volume that is missing (or unreadable as a float) gets full volume: writing 1.0 at every start would
        // throw away the player's settings.
        EnsureVolume(Engine.Prefs, SaveKeys.SoundVolume);
        EnsureVolume(Engine.Prefs, SaveKeys.MusicVolume);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
