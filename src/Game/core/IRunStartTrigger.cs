namespace Kavel.Game.Core;

/// <summary>Marks a start line in the scene: with one present, the run starts when it is crossed.</summary>
public interface IRunStartTrigger
{
}
