using System;
using Brickhold.Engine;

namespace Brickhold.Bench;

/// <summary>One measured operation over a prepared scene; shared by the BenchmarkDotNet classes and the quick runner.</summary>
public abstract class Case : IDisposable
{
    public abstract void Op();
    public virtual void Dispose() { }

    /// <summary>Steps run before measuring, so pools, lists and the physics tree have settled.</summary>
    public const int WarmSteps = 100;

    /// <summary>A headless game whose operation is one frame carrying exactly one physics step.</summary>
    public static Case EngineStep(Action<Scene> build) => new EngineStepCase(build);

    /// <summary>One second of a headless game at the default 60 frames a second (50 physics steps).</summary>
    public static Case EngineSecond(Action<Scene> build) => new EngineSecondCase(build);

    public static Case Raw(Func<RawWorld> make) => new RawCase(make());

    public static Case Clone(bool intoScene) => new CloneCase(intoScene);

    sealed class EngineStepCase : Case
    {
        readonly HeadlessHost host = new HeadlessHost(seed: 1);
        public EngineStepCase(Action<Scene> build)
        {
            host.LoadScene(build);
            host.Steps(WarmSteps);
        }
        public override void Op() => host.Loop.Frame(Clock.FixedStep);
        public override void Dispose() => host.Dispose();
    }

    sealed class EngineSecondCase : Case
    {
        readonly HeadlessHost host = new HeadlessHost(seed: 1);
        public EngineSecondCase(Action<Scene> build)
        {
            host.LoadScene(build);
            host.Steps(WarmSteps);
        }
        public override void Op() => host.Frames(60);
        public override void Dispose() => host.Dispose();
    }

    sealed class RawCase : Case
    {
        readonly RawWorld world;
        public RawCase(RawWorld w)
        {
            world = w;
            for (int i = 0; i < WarmSteps; i++) world.Step();
        }
        public override void Op() => world.Step();
        public override void Dispose() => world.Dispose();
    }

    sealed class CloneCase : Case
    {
        readonly HeadlessHost host = new HeadlessHost(seed: 1);
        readonly SceneObject template;
        readonly bool intoScene;
        public CloneCase(bool intoScene)
        {
            this.intoScene = intoScene;
            SceneObject t = null;
            host.LoadScene(s => t = Fixtures.CloneTemplate(s));
            template = t;
            host.Frame();
        }

        public override void Op()
        {
            if (!intoScene) { Cloner.CloneTree(template); return; }
            // Into the live scene (components come up, colliders enter physics), then out again.
            var c = SceneObject.Instantiate(template);
            SceneObject.Destroy(c);
            host.Scene.Commit();
        }

        public override void Dispose() => host.Dispose();
    }
}
