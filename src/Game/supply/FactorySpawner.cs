using Brickhold.Engine;

namespace Brickhold.Game.Supply;

/// <summary>On the animated factory machine: relays the production animation's event to the factory.</summary>
public class FactorySpawner : Behaviour
{
    public FactoryController FC;

    /// <summary>Animation event of the production animation.</summary>
    public void Spawn()
    {
        if (FC) FC.SpawnVoid();
    }
}
