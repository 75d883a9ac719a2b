namespace Brickhold.Engine;

/// <summary>Screen UI: layout, hit testing and pointer dispatch. (Stub: filled in by the UI work.)</summary>
public sealed class UISystem
{
    readonly Scene scene;
    public UISystem(Scene scene) { this.scene = scene; }
    internal void DispatchInput(InputState input) { input.pending.Clear(); }
}
