/*
 * Adapts the static LevelManager to ILevelFlow through one stateless shared instance, which Link
 * registers in RunLinks; every member reads or calls the manager at the moment of use.
 */
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

public static partial class LevelManager
{
    /// <summary>Level loading as the run rules reach it.</summary>
    private sealed class LevelFlowLink : ILevelFlow
    {
        public static readonly LevelFlowLink Shared = new();

        public bool IsLoading => LevelManager.IsLoading;

        public LevelList? activeEpisode => LevelManager.activeEpisode;

        public int activeLevel => LevelManager.activeLevel;

        public void LoadLevel(int levelNumber, InterstitialAdReason reason) => LevelManager.LoadLevel(levelNumber, reason);

        /// <summary>
        /// Counts as a manual restart and brings no additive scene.
        /// </summary>
        public void LoadScene(string sceneName) => LoadLevelScene(sceneName, InterstitialAdReason.ManualRestart);
    }
}
