/*
 * Keeps the player's bike choices, the paint applied to each bike and the player's own paints
 * inside the loaded record. The collections may be null in a new record, so each method copes with
 * that, most by creating the one it needs. Saving looks for an entry with the same key and
 * replaces it, which keeps one entry per bike ID or paint name. Changes here stay in memory until
 * SaveManager.SaveData runs.
 */
using Kavel.Engine;
using Kavel.Game.Core;

namespace Kavel.Game.Save;

public static partial class SaveManager
{
    public sealed partial class PlayerData
    {
        /// <summary>The text a missing bike preference reads as; callers test against it.</summary>
        public const string NO_BIKE_PREF = "null";

        /// <summary>
        /// Overwrites any earlier choice for the track type, so one bike ID is kept per type.
        /// </summary>
        public void SetBikePref(TrackType trackType, string bikeID)
        {
            bikePrefs ??= new Dictionary<TrackType, string>();
            bikePrefs[trackType] = bikeID;
            Log.Debug($"SaveManager :: Bike pref saved for track type '{trackType}' | BikeID = '{bikeID}'");
        }

        /// <summary>The bike ID chosen for <paramref name="trackType"/>, or "null".</summary>
        public string GetBikePref(TrackType trackType)
        {
            bikePrefs ??= new Dictionary<TrackType, string>();
            // A key stored with a null value counts as missing too, so callers get the text "null"
            // and not a null reference.
            string id = bikePrefs.TryGetValue(trackType, out var stored) && stored is not null ? stored : NO_BIKE_PREF;
            Log.Debug($"SaveManager :: Bike pref found for track type '{trackType}' | BikeID = '{id}'");
            return id;
        }

        /// <summary>
        /// Returns the stored entry itself, so editing it edits the record; null means no paint was
        /// saved for this bike.
        /// </summary>
        public BikeSaveData? GetCustomBikeData(string bikeID)
        {
            if (customBikes is null)
            {
                Log.Debug("SaveManager :: No custom bike data found.");
                customBikes = new List<BikeSaveData>();
                return null;
            }
            foreach (var bike in customBikes)
            {
                if (bike is not null && bike.bikeID == bikeID)
                {
                    Log.Debug($"SaveManager :: Custom bike data found for '{bikeID}'");
                    return bike;
                }
            }
            Log.Debug($"SaveManager :: No custom bike data found for '{bikeID}'");
            return null;
        }

        /// <summary>Replaces the entry with the same bike ID in its place, or appends.</summary>
        public void SaveCustomBikeData(BikeSaveData bikeConfig)
        {
            if (customBikes is null || customBikes.Count == 0)
            {
                customBikes = [bikeConfig];
                Log.Debug($"SaveManager :: New custom bike data created for '{bikeConfig.bikeID}'");
                return;
            }
            // FindIndex gives -1 when nothing matches, so 0 is a hit: with IDs A, B, C, saving B
            // yields 1 and overwrites that slot, leaving the order intact.
            int index = customBikes.FindIndex(b => b is not null && b.bikeID == bikeConfig.bikeID);
            if (index >= 0)
            {
                customBikes[index] = bikeConfig;
                Log.Debug($"SaveManager ::Custom bike data saved for '{bikeConfig.bikeID}'");
            }
            else
            {
                customBikes.Add(bikeConfig);
                Log.Debug($"SaveManager ::Custom bike data added for '{bikeConfig.bikeID}'");
            }
        }

        /// <summary>
        /// Hands out the record's own list, not a copy, and creates it when absent, so the result
        /// is never null.
        /// </summary>
        public List<PaintSaveData> LoadCustomPaintData() => customPaints ??= new List<PaintSaveData>();

        /// <summary>Replaces the paint with the same name in its place, or appends.</summary>
        public void SaveCustomPaintData(PaintSaveData paint)
        {
            if (customPaints is null || customPaints.Count == 0)
            {
                customPaints = [paint];
                Log.Debug($"SaveManager :: Creating new custom paint data '{paint.paintName}'");
                return;
            }
            int index = customPaints.FindIndex(p => p is not null && p.paintName == paint.paintName);
            if (index >= 0)
            {
                customPaints[index] = paint;
                Log.Debug($"SaveManager :: Updating custom paint data '{paint.paintName}'");
            }
            else
            {
                customPaints.Add(paint);
                Log.Debug($"SaveManager :: Adding custom paint data '{paint.paintName}'");
            }
        }

        /// <summary>
        /// Removes the first paint with this name and moves later ones down a place; customBikes is
        /// not touched, so a bike entry may still name the deleted paint.
        /// </summary>
        public void DeleteCustomPaintData(string paintName)
        {
            if (customPaints is null)
                return;
            int index = customPaints.FindIndex(p => p is not null && p.paintName == paintName);
            if (index >= 0)
                customPaints.RemoveAt(index);
            else
                Log.Debug("SaveManager :: Trying to delete paint data that doesn't exist.");
        }
    }
}
