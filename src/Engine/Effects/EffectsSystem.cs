namespace Brickhold.Engine;

/// <summary>Advances particle effects once per frame. (Stub: filled in by the effects work.)</summary>
public sealed class EffectsSystem
{
    readonly Scene scene;
    public EffectsSystem(Scene scene) { this.scene = scene; }
    internal void Advance(float dt) { }
}
