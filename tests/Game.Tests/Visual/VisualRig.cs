using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Tests.Bike;

namespace Kavel.Game.Tests.Visual;

/// <summary>A generated bike on a flat track with its visual rig and rider, for the visual tests.</summary>
internal sealed class VisualRig : IDisposable
{
    /// <param name="height">Spawn height above the flat track: a few hundred metres keeps the bike falling, in the air, for the test.</param>
    /// <param name="fps">Frames a second the harness steps at.</param>
    public VisualRig(string bikeId = "Tarnwhelk", string? paintName = null, float height = 0f, double fps = 60)
    {
        Game = new GameHarness(fps);
        InputManager.ResetStatics();
        new SceneObject("GameManager").AddComponent<GameManager>();
        TestTrack.Flat(-200f, 200f);
        Game.Step();
        var generator = new SceneObject("StartPoint").AddComponent<BikeGenerator>();
        generator.bike = BikeConfigManager.AllBikes.Single(b => b.bikeID == bikeId);
        generator.paint = paintName is null ? generator.bike.defaultPaint : new PaintManager().GetPaintByName(paintName);
        Root = generator.GenerateBike(new Vector3(0f, height, 0f))!;
        Assert.NotNull(Root);
        Config = generator.bike;
        Paint = generator.paint!;
        Controller = Root.GetComponent<BikeController>()!;
        Physics = Root.GetComponentInChildren<PhysicsBikeController>()!;
        Visual = Root.GetComponentInChildren<VisualBikeController>()!;
        Rider = Root.GetComponentInChildren<RiderRig>()!;
        RiderControl = Root.GetComponentInChildren<RiderController>()!;
        Game.Step();
    }

    public GameHarness Game { get; }
    public SceneObject Root { get; }
    public BikeConfiguration Config { get; }
    public BikePaint Paint { get; }
    public BikeController Controller { get; }
    public PhysicsBikeController Physics { get; }
    public VisualBikeController Visual { get; }
    public RiderRig Rider { get; }
    public RiderController RiderControl { get; }

    public void Dispose() => Game.Dispose();
}
