using Lanesplit.Engine.Core;

namespace Lanesplit.Platform.Template;

/// <summary>
/// Sits on a road section's trigger volume tagged "Generator" and holds the roadside pieces that the player's
/// trigger places when the vehicle passes: the level's landmark (once per run) and then the repeating roadside piece.
/// </summary>
public sealed class Generator : Component
{
    public const string GeneratorTag = "Generator";

    /// <summary>The saved 1-based level the landmark is chosen by; the game's key of the same name.</summary>
    public const string LevelKey = "CurrentLevelNo";

    /// <summary>0-based index of the current level, set on the first frame.</summary>
    public int levelNo;

    /// <summary>One landmark piece per level; entry <see cref="levelNo"/> is used.</summary>
    public List<SceneObject> iconicPatch = [];

    /// <summary>The repeating roadside piece.</summary>
    public SceneObject? continousPatch;

    /// <summary>Where the landmark is placed.</summary>
    public Transform? iconicPos;

    /// <summary>Where the repeating piece is placed.</summary>
    public Transform? continousSpaenPoint;

    /// <summary>If set, replaces <see cref="iconicPos"/> at the first pass and is then cleared.</summary>
    public Transform? bridgePos;

    /// <summary>
    /// The placement a passing vehicle makes, for callers that have no rule of their own (the free ride): the
    /// bridge position replaces the landmark position once; then either the repeating piece is moved ahead
    /// (<paramref name="iconicDone"/> true) or the level's landmark is placed. Returns the new landmark-placed flag.
    /// A level number without a landmark entry places nothing and leaves the flag as it was.
    /// </summary>
    public bool PlaceNext(bool iconicDone)
    {
        if (bridgePos != null)
        {
            iconicPos = bridgePos;
            bridgePos = null;
        }

        if (iconicDone)
        {
            if (continousPatch != null && continousSpaenPoint != null)
            {
                continousPatch.Transform.SetPositionAndRotation(continousSpaenPoint.Position, continousSpaenPoint.Rotation);
                continousPatch.SetActive(true);
            }

            return true;
        }

        if (levelNo < 0 || levelNo >= iconicPatch.Count || iconicPos == null)
        {
            return false;
        }

        var patch = iconicPatch[levelNo];
        patch.Transform.SetPositionAndRotation(iconicPos.Position, iconicPos.Rotation);
        patch.SetActive(true);
        return true;
    }

    /// <summary>
    /// The level comes from the saved "CurrentLevelNo"; a scene run without one saved (the free ride) takes the
    /// session's level instead of landing on no landmark at all.
    /// </summary>
    protected override void OnFirstFrame() =>
        levelNo = (Engine.Prefs.HasKey(LevelKey) ? Engine.Prefs.GetInt(LevelKey) : RaceSession.Of(Engine)?.LevelNo ?? 0) - 1;
}
