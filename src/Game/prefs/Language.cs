namespace Kavel.Game.Prefs;

/// <summary>The text languages; each member's name names its language file ("Lang/" + name) and its menu choice.</summary>
public enum Language
{
    English = 0,
    French = 1,
    Spanish = 2,
    German = 3,
    Portugese = 4,
}
