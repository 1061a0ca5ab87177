using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Tricks;

/// <summary>The eight air-trick slots of a bike, selected by the eight trick directions.</summary>
/// <remarks>Slots count from bottom-left of the direction grid: 1 2 3 below, 4 and 5 level, 6 7 8 above.</remarks>
public class TrickList : DataAsset
{
    public Trick? slot1;
    public Trick? slot2;
    public Trick? slot3;
    public Trick? slot4;
    public Trick? slot5;
    public Trick? slot6;
    public Trick? slot7;
    public Trick? slot8;

    /// <summary>The trick in slot <paramref name="number"/> (1…8), possibly none.</summary>
    public Trick? GetTrick(int number)
    {
        switch (number)
        {
            case 1: return slot1;
            case 2: return slot2;
            case 3: return slot3;
            case 4: return slot4;
            case 5: return slot5;
            case 6: return slot6;
            case 7: return slot7;
            case 8: return slot8;
            default:
                Log.Debug("TrickList :: GetTrick - Trick number out of range (1 to 8)");
                return null;
        }
    }
}
