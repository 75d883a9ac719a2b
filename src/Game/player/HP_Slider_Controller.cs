using Brickhold.Engine;

namespace Brickhold.Game.Player;

/// <summary>On the character's HP bar: hides the bar when its fade animation ends.</summary>
public class HP_Slider_Controller : Behaviour
{
    public Animator MyAnim;                     // bool "Disable"

    /// <summary>Animation event at the end of the fade.</summary>
    public void EndAnim()
    {
        if (MyAnim) MyAnim.SetBool("Disable", false);
        SceneObject.SetActive(false);
    }
}
