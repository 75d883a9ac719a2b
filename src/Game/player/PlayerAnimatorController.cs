using Brickhold.Engine;

namespace Brickhold.Game.Player;

/// <summary>On the character's animated model: the death animation's event shows the lose menu.</summary>
public class PlayerAnimatorController : Behaviour
{
    public SceneObject LoseMEnu;

    /// <summary>Animation event of the death animation.</summary>
    public void LoseVoid()
    {
        if (LoseMEnu) LoseMEnu.SetActive(true);
    }
}
