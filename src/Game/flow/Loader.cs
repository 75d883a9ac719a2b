using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>The loading scene's component: waits for the publishing SDK, then loads the game scene.</summary>
public class Loader : Behaviour
{
    public override void Start() { }

    IEnumerator WaitLoad() { yield break; }
}
