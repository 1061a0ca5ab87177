using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Save;

namespace Kavel.Game.Bikes;

/// <summary>Lists the bikes allowed on a track type and picks the player's choice.</summary>
public sealed class BikeConfigManager
{
    public const string CONFIG_PATH = "BikeConfigs";

    /// <summary>
    /// Shared by all managers and dropped whenever a runtime is created, so configurations loaded
    /// under an earlier one are not reused.
    /// </summary>
    private static BikeConfiguration[]? allBikes;

    public readonly List<BikeType> allowedTypes = [];
    public readonly List<BikeConfiguration> bikeTypeList = [];

    static BikeConfigManager()
    {
        Runtime.Created += static _ => allBikes = null;
    }

    /// <summary>Every configuration under "BikeConfigs", loaded once; a broken file is skipped with a warning.</summary>
    public static IReadOnlyList<BikeConfiguration> AllBikes =>
        allBikes ??= [.. BikeContentLoader.LoadEach<BikeConfiguration>(CONFIG_PATH, nameof(BikeConfigManager))];

    /// <summary>
    /// Bikes of type Any pass on every track. A track type other than Dirt or Downhill gets those
    /// alone.
    /// </summary>
    public void GenerateBikeList(TrackType trackType)
    {
        allowedTypes.Clear();
        allowedTypes.Add(BikeType.Any);
        if (trackType == TrackType.Dirt)
            allowedTypes.Add(BikeType.Dirt);
        else if (trackType == TrackType.Downhill)
            allowedTypes.Add(BikeType.Downhill);

        bikeTypeList.Clear();
        foreach (var bike in AllBikes)
            if (allowedTypes.Contains(bike.type) && bike.IsValidConfig())
                bikeTypeList.Add(bike);
        bikeTypeList.Sort(BikeConfiguration.SortByPointValue);
    }

    /// <summary>
    /// Hands out the manager's own list, not a copy: the next call on this manager changes it under
    /// the caller.
    /// </summary>
    public List<BikeConfiguration> GetBikeList(TrackType trackType)
    {
        GenerateBikeList(trackType);
        return bikeTypeList;
    }

    /// <summary>The player's preferred bike for the track type, else the cheapest allowed one.</summary>
    public BikeConfiguration? GetBike(TrackType trackType)
    {
        GenerateBikeList(trackType);
        if (bikeTypeList.Count == 0)
            return AnyBike(trackType);
        string pref = SaveManager.LoadedPlayerData?.GetBikePref(trackType) ?? SaveManager.PlayerData.NO_BIKE_PREF;
        int index = 0;
        if (pref != SaveManager.PlayerData.NO_BIKE_PREF)
        {
            for (int i = 0; i < bikeTypeList.Count; i++)
            {
                if (bikeTypeList[i].bikeID != pref)
                    continue;
                index = i;
                Log.Debug("BikeConfigManager :: Loading bike " + pref);
            }
        }
        else
            Log.Debug("BikeConfigManager :: Bike pref not found loading default");
        return bikeTypeList[index];
    }

    // Every bike of the class was left out (broken files): a level still gets one, the cheapest valid bike of any class.
    private static BikeConfiguration? AnyBike(TrackType trackType)
    {
        BikeConfiguration? cheapest = null;
        foreach (var bike in AllBikes)
            if (bike.IsValidConfig() && (cheapest is null || bike.pointValue < cheapest.pointValue))
                cheapest = bike;
        if (cheapest is null)
            Log.Error($"BikeConfigManager :: no valid bike at all for {trackType}");
        else
            Log.Warning($"BikeConfigManager :: no valid bike for {trackType}; riding '{cheapest.bikeID}'");
        return cheapest;
    }
}
