namespace Kavel.Game.Bike.Rider;

/// <summary>The visual bike's spin tip as the rider reads it.</summary>
public interface ISpinTipSource
{
    /// <summary>Current spin tip, 0…1.</summary>
    float SpinTipAmount { get; }
}
