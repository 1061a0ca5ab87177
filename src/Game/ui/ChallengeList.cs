using System.Text;
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Texts;

namespace Kavel.Game.Ui;

/// <summary>The level's name and challenges at the start of a run, and at the finish which of them are done.</summary>
/// <remarks>
/// Sits on a HUD panel with a <see cref="CanvasGroup"/> and writes to the UI text <see cref="list"/>.
/// The start list fades after <see cref="showSeconds"/>; the finish list stays. Texts come from the
/// language files and follow a language change. A level outside the catalogue shows no panel.
/// </remarks>
public sealed class ChallengeList : Behaviour
{
    public const string DoneColor = "#8CF08C";
    public const string OpenColor = "#A7AFC2";

    public Text? list;
    public float showSeconds = 7f;

    private CanvasGroup? group;
    private GameManager? game;
    private bool finished;
    private Action? refresh;
    private Action? onComplete;

    protected override void Start()
    {
        group = GetComponent<CanvasGroup>();
        game = GameManager.Instance;
        var level = game?.LevelDef;
        if (level is null || LevelCatalogue.FindLevel(level.sceneName).Level is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        onComplete = ShowResults;
        game!.OnLevelComplete.Add(onComplete);
        Refresh();
        if (group is not null)
        {
            group.alpha = 1f;
            UIManager.Instance?.UIfx?.FadeElement(0.6f, group, 0f, showSeconds, LerpType.Linear);
        }
    }

    protected override void OnEnable()
    {
        refresh ??= Refresh;
        TextManager.OnLanguageChanged.Add(refresh);
    }

    protected override void OnDisable()
    {
        if (refresh is not null)
            TextManager.OnLanguageChanged.Remove(refresh);
    }

    protected override void OnDestroy()
    {
        if (onComplete is not null && game is not null && !game.IsDestroyed)
            game.OnLevelComplete.Remove(onComplete);
    }

    private void ShowResults()
    {
        finished = true;
        Refresh();
        if (group is not null)
            UIManager.Instance?.UIfx?.FadeElement(0.3f, group, 1f, 0f, LerpType.Linear);
    }

    /// <summary>Writes the list: the level's name (or "level complete" at the finish), then one line per challenge.</summary>
    public void Refresh()
    {
        var level = game?.LevelDef;
        if (list is null || level is null)
            return;
        var text = TextManager.GetLevelText(level.sceneName);
        var challenges = level.Challenges ?? [];
        var manager = game!.BikeController?.MyChallengeManager;
        var into = new StringBuilder();
        into.Append("<b>").Append(finished ? TextManager.GetText("LevelComplete") : text.levelName).Append("</b>\n");
        into.Append(TextManager.GetText("Challenges"));
        for (int i = 0; i < challenges.Length; i++)
        {
            into.Append('\n');
            bool done = finished && manager is not null && manager.GetChallengeStatus(i) != 0;
            if (finished)
                into.Append("<color=").Append(done ? DoneColor : OpenColor).Append('>');
            into.Append("• ").Append(TextManager.GetChallengeText(text, i));
            if (finished)
                into.Append("</color>");
        }
        list.text = into.ToString();
    }
}
