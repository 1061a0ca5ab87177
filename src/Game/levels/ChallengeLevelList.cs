namespace Kavel.Game.Levels;

/// <summary>A challenge episode: an episode with the presentation of its selection background.</summary>
public class ChallengeLevelList : LevelList
{
    /// <summary>Resource path of the logo picture ("" for none).</summary>
    public string logo = "";

    /// <summary>Resource path of the background texture ("" for none).</summary>
    public string background = "";

    /// <summary>Text key of the episode's description.</summary>
    public string descriptionKey = "";
}
