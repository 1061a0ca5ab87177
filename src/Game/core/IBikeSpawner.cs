namespace Kavel.Game.Core;

/// <summary>The bike generator placed in a level scene; asked once to spawn the run's bike.</summary>
public interface IBikeSpawner
{
    void SpawnBike();
}
