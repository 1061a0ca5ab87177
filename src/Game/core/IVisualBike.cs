namespace Kavel.Game.Core;

/// <summary>The rendered bike that follows the simulated one.</summary>
public interface IVisualBike
{
    void Init(BikeController controller);
}
