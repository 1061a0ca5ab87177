namespace Kavel.Game.Core;

/// <summary>Why a level is being (re)loaded; passed on to level loading and the advert hooks.</summary>
public enum InterstitialAdReason
{
    Generic = 0,
    LevelAdvance = 1,
    ManualRestart = 2,
    FailedAttempt = 3,
    PlayAgain = 4,
    ReturnToMenu = 5,
}
