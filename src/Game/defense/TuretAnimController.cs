using Brickhold.Engine;

namespace Brickhold.Game.Defense;

/// <summary>Receives the end event of a fire animation and clears its "Active" bool.</summary>
public class TuretAnimController : Behaviour
{
    public Animator MyAinm;

    const string ActiveBool = "Active";

    /// <summary>Animation event at the end of the fire animation.</summary>
    public void EndAnim()
    {
        if (MyAinm) MyAinm.SetBool(ActiveBool, false);
    }
}
