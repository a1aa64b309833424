using Lanesplit.Engine.Audio;

namespace Lanesplit.Game.Flow;

/// <summary>The clips a run plays that belong to no scene object: the soundtracks to pick from, the horn and the siren.</summary>
public static class RunClips
{
    private static AudioClip[]? _gameplayMusic;

    /// <summary>Gameplay soundtracks; the controller picks one at random for each run.</summary>
    public static IReadOnlyList<AudioClip> GameplayMusic => _gameplayMusic ??= [GameSounds.GameplayMusic];

    public static AudioClip Horn => GameSounds.Horn;

    public static AudioClip Siren => GameSounds.Siren;
}
