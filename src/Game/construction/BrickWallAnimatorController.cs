using Brickhold.Engine;

namespace Brickhold.Game.Construction;

/// <summary>Ends a brick's settling animation by revealing the brick's real mesh.</summary>
public class BrickWallAnimatorController : Behaviour
{
    public MeshRenderer Mesh;

    /// <summary>Animation event at the end of the settling animation.</summary>
    public void EndAnim()
    {
        if (Mesh) Mesh.Enabled = true;
        SceneObject.SetActive(false);
    }
}
