namespace Brickhold.Game;

/// <summary>Short vibration feedback of the device.</summary>
public interface IHaptics
{
    /// <summary>A light selection tick (the brick tick).</summary>
    void Selection();

    /// <summary>A medium impact.</summary>
    void MediumImpact();
}
