/*
 * Checks when the loading scene hands over to the game scene. Each test sets Platform.Sdk, loads
 * the loading scene as build index 0, then steps frames or seconds until the SDK reports ready and
 * index 1 becomes active.
 */
using Brickhold.Engine;
using Brickhold.Game.Content;
using Brickhold.Game.Flow;
using Xunit;

namespace Brickhold.Game.Tests;

public sealed class FlowLoaderTests : System.IDisposable
{
    readonly HeadlessHost host = new HeadlessHost();

    public FlowLoaderTests()
    {
        // A bare scene is enough here, since the tests look only at the active build index.
        // Without it the loader would have no scene 1 to enter.
        host.Runtime.RegisterScene(1, "Game", s => s.Create("Game"));
    }

    public void Dispose()
    {
        Platform.Sdk = null;
        host.Dispose();
    }

    [Fact]
    public void Loader_WithAnSdkReadyAtOnce_LoadsTheGameSceneAtTheFirstCheck()
    {
        var sdk = new RecordingSdk { Initialized = true };
        Platform.Sdk = sdk;
        host.LoadScene(LoadingScene.Build, LoadingScene.BuildIndex, LoadingScene.Name);
        // Loading alone does not switch scenes; the check happens in the frame that follows.
        Assert.Equal(0, SceneManager.ActiveBuildIndex);
        host.Frame();
        Assert.Equal(1, SceneManager.ActiveBuildIndex);
        Assert.Equal(1, sdk.Polls);
    }

    [Fact]
    public void Loader_WaitsFrameByFrame_WithoutATimeOut()
    {
        var sdk = new RecordingSdk { Initialized = false };
        Platform.Sdk = sdk;
        host.LoadScene(LoadingScene.Build, LoadingScene.BuildIndex, LoadingScene.Name);
        host.Frames(600);
        Assert.Equal(0, SceneManager.ActiveBuildIndex);
        // One poll for each frame, and still waiting after 600 of them.
        Assert.Equal(600, sdk.Polls);
        sdk.Initialized = true;
        host.Frame();
        Assert.Equal(1, SceneManager.ActiveBuildIndex);
    }

    [Fact]
    public void Loader_WithTheDesktopSdk_EntersTheGameHalfASecondAfterTheStart()
    {
        Platform.Sdk = new LocalSdk(null);
        SdkStarter.StartSdk("abcdefg");
        host.LoadScene(LoadingScene.Build, LoadingScene.BuildIndex, LoadingScene.Name);
        // Stops 0.05 seconds short of the delay; the next step of 0.1 ends 0.05 seconds past it.
        host.Seconds(LocalSdk.InitDelay - 0.05);
        Assert.Equal(0, SceneManager.ActiveBuildIndex);
        host.Seconds(0.1);
        Assert.Equal(1, SceneManager.ActiveBuildIndex);
    }
}
