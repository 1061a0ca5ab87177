/*
 * Sorts tricks into four kinds, each with an explicit fixed number.
 */
namespace Kavel.Game.Tricks;

public enum TrickCategory
{
    Spin = 0,
    Flip = 1,
    AirTrick = 2,
    Ground = 3,
}
