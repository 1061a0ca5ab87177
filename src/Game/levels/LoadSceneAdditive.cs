using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>Developer tool: with the debug log on, adds the scene <see cref="levelToLoad"/> beside the current one.</summary>
public sealed class LoadSceneAdditive : Behaviour
{
    public string levelToLoad = "";

    protected override void Awake()
    {
        if (!GlobalSettings.DebugLog || string.IsNullOrEmpty(levelToLoad) || SceneManager.GetSceneByName(levelToLoad) is not null)
            return;
        try
        {
            SceneManager.LoadScene(levelToLoad, LoadSceneMode.Additive);
        }
        catch (ArgumentException e)
        {
            Log.Error($"LoadSceneAdditive :: {e.Message}");
        }
        catch (ContentException e)
        {
            Log.Error($"LoadSceneAdditive :: {e.Message}");
        }
    }
}
