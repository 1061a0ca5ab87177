using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Save;

namespace Kavel.Game.Bikes;

/// <summary>
/// Builds the playable bike at its own position: instantiates the generic rig and fits the
/// chosen configuration's parts into it, then sets up the coordinator.
/// </summary>
/// <remarks>
/// Part attachment points are authored in rig space (the part template's root is the rig's
/// root: on the ground midway between the axles, +x to the rear).
/// </remarks>
public sealed partial class BikeGenerator : Behaviour, IBikeSpawner
{
    public const string DEFAULT_RIG = "Bikes/BikeRig";
    public const float TOTAL_BRAKE_FORCE = 500000f;

    public RiderDef? rider;

    /// <summary>
    /// The track runs toward +x: the rig (whose +x is the bike's rear) is turned half round. Off for
    /// the shipped levels, which run toward −x.
    /// </summary>
    public bool rideTowardPositiveX;
    public SceneObject? bikeRig;
    public BikeConfiguration? bike;
    public BikePaint? paint;
    public PaintManager? paintManager;
    public BikeConfigManager? bikeConfigManager;

    /// <summary>The rig built by the last generation.</summary>
    public SceneObject? SpawnedBike { get; private set; }

    public void SpawnBike()
    {
        paintManager = new PaintManager();
        bikeConfigManager = new BikeConfigManager();
        var trackType = GameManager.Instance?.LevelDef.trackType ?? TrackType.Downhill;
        MenuBike.ActiveType = trackType;

        bike = bikeConfigManager.GetBike(trackType);
        if (bike is null)
            return;
        paint = ChoosePaint(bike, paintManager);
        GenerateBike(Transform.Position);
    }

    /// <summary>The paint of the player's custom record for the bike, else its default paint.</summary>
    public static BikePaint? ChoosePaint(BikeConfiguration config, PaintManager paints)
    {
        var record = SaveManager.LoadedPlayerData?.GetCustomBikeData(config.bikeID);
        if (record is not null)
        {
            Log.Debug("BikeGenerator :: Bike Loading : " + config.bikeID + " | Paint name : " + record.paintName);
            return paints.GetPaintByName(record.paintName) ?? config.defaultPaint;
        }
        Log.Debug("BikeGenerator :: Bike Loading : " + config.bikeID + " | Paint name : " + config.defaultPaint?.paintName);
        return config.defaultPaint;
    }

    /// <summary>Front and rear brake force from the frame's front share (limited to 0…1).</summary>
    public static (float Front, float Rear) BrakeSplit(float brakeBalance)
    {
        float front = Mathf.Clamp01(brakeBalance) * TOTAL_BRAKE_FORCE;
        return (front, TOTAL_BRAKE_FORCE - front);
    }

    /// <summary>Moves a joint's body to a target so the joint takes its anchor there when it is next built.</summary>
    public static void ConfigureJoint(Joint joint, Rigidbody body, Transform target) =>
        ConfigureJoint(joint, body, target.Position, target.Rotation);

    public static void ConfigureJoint(Joint joint, Rigidbody body, Vector3 position, Quaternion rotation)
    {
        body.isKinematic = true;
        joint.autoConfigureConnectedAnchor = false;
        joint.Transform.SetPositionAndRotation(position, rotation);
        joint.autoConfigureConnectedAnchor = true;
        body.isKinematic = false;
    }

    /// <summary>Writes the active paint into the configuration's shared paint materials.</summary>
    public void UpdateMaterial()
    {
        if (bike?.paintMaterial is not null && paint is not null)
            ApplyPaint(bike.paintMaterial, paint);
    }

    /// <summary>Sets the paint's four colours on each material.</summary>
    public static void ApplyPaint(IReadOnlyList<Material> materials, BikePaint paint)
    {
        foreach (var material in materials)
        {
            if (material is null)
                continue;
            material.SetColor(Material.PaintBase, paint.baseColor);
            material.SetColor(Material.PaintColorR, paint.maskColorR);
            material.SetColor(Material.PaintColorG, paint.maskColorG);
            material.SetColor(Material.PaintColorB, paint.maskColorB);
            // The shader multiplies the mixed paint by the plain colour; white keeps the paint as chosen.
            material.Color = Color.White;
        }
    }
}
