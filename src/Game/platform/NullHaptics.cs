namespace Brickhold.Game;

/// <summary>Haptics that do nothing (desktop, tests).</summary>
public sealed class NullHaptics : IHaptics
{
    public void Selection() { }
    public void MediumImpact() { }
}
