namespace Kavel.Game.Core;

/// <summary>The bike's sounds.</summary>
public interface IBikeAudio
{
    void Init(BikeController controller);
}
