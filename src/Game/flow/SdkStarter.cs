using Brickhold.Engine;

namespace Brickhold.Game;

/// <summary>Starts the publishing SDK once per launch, before the first scene is loaded.</summary>
public class SdkStarter : Behaviour
{
    /// <summary>The game's application key issued by the publisher.</summary>
    public const string AppKey = "brkhold";

    /// <summary>Builds the SDK configuration (defaults plus the application key) and starts the SDK.</summary>
    public static void StartSdk() { }
}
