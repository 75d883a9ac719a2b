namespace Brickhold.Engine;

/// <summary>Advances every active animator once per frame. (Stub: filled in by the animation work.)</summary>
public sealed class AnimationSystem
{
    readonly Scene scene;
    public AnimationSystem(Scene scene) { this.scene = scene; }
    internal void Advance(float dt) { }
}
