using Brickhold.Engine;

namespace Brickhold.Game.Flow;

/// <summary>
/// On a tutorial arrow over a pillar for sale: the arrow goes away once its pillar stands, so it
/// never points at something already bought (also when the pillar was bought before the arrow showed).
/// </summary>
public sealed class TutorialPillarArrow : Behaviour
{
    /// <summary>The pillar's built model, shown exactly while the pillar stands.</summary>
    public SceneObject Built;

    public override void Update()
    {
        if (Built && Built.ActiveSelf) SceneObject.SetActive(false);
    }
}
