/*
 * Ties a paint to a bike by name alone; PlayerData looks entries up by bikeID, so that field
 * serves as the key in customBikes.
 */
namespace Kavel.Game.Save;

public static partial class SaveManager
{
    public sealed partial class PlayerData
    {
        /// <summary>The paint applied to one bike.</summary>
        [Serializable]
        public sealed class BikeSaveData
        {
            public string bikeID;

            public string paintName;

            public BikeSaveData(string bikeID, string paintName)
            {
                this.bikeID = bikeID;
                this.paintName = paintName;
            }
        }
    }
}
