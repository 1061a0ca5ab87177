namespace Kavel.Game.Bike.Physics;

/// <summary>A rider that plays the bunny-hop animation: sets the "BunnyHop" layer weight and fires its trigger.</summary>
public interface IBunnyHopRider
{
    void BunnyHop(float weight);
}
