using System;
using System.Collections;
using Brickhold.Engine;

namespace Brickhold.Game.Flow;

/// <summary>The loading scene's component: waits for the publishing SDK, then loads the game scene.</summary>
public class Loader : Behaviour
{
    public const int GameSceneIndex = 1;

    public override void Start() => StartRoutine("WaitLoad", WaitLoad());

    IEnumerator WaitLoad()
    {
        // No time-out: without an initialised SDK the loading scene simply stays.
        yield return new WaitWhile(SdkNotReady);
        SceneManager.LoadScene(GameSceneIndex);
    }

    static bool SdkNotReady() => !Platform.Sdk.IsInitialized;
}
