using Lanesplit.Engine.Core;

namespace Lanesplit.Game.Scenery;

/// <summary>
/// Puts the level's start section where this object stands once the scene has started: the section takes this
/// object's world position and orientation together, then it is switched on.
/// </summary>
public sealed class My_LevelGen : Component
{
    /// <summary>The start section; it may sit anywhere, inactive, in the scene.</summary>
    public SceneObject? startSection;

    /// <summary>Declared in the scene data beside the start section; nothing places it.</summary>
    public SceneObject? endSection;

    protected override void OnFirstFrame()
    {
        if (startSection == null || startSection.IsDestroyed)
        {
            return;
        }

        startSection.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        startSection.SetActive(true);
    }
}
