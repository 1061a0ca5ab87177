using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Scenes;
using Kavel.Game.Input;
using Kavel.Game.Save;

namespace Kavel.Game.Levels;

/// <summary>The start-up sequence: each logo in turn, then the main menu.</summary>
/// <remarks>A logo stays for <see cref="waitTime"/> seconds of unscaled time; any key or the menu
/// submit action moves on early. Without a main menu scene the sequence opens the first level of
/// the first episode instead, the way level selection would.</remarks>
public sealed class Splash : Behaviour
{
    /// <summary>Logo index from which the caption reads "Soundtrack by:".</summary>
    public const int SoundtrackLogo = 3;

    public SceneObject?[] logoSequnce = [];
    public SplashCaption? inAssociationTxt;
    public float waitTime = 2.5f;

    /// <summary>The logo now shown, -1 before the first.</summary>
    public int CurrentLogo { get; private set; } = -1;

    protected override void Awake()
    {
        foreach (var logo in logoSequnce)
            logo?.SetActive(false);
        inAssociationTxt?.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        StartRoutine(Sequence());
        Kavel.Game.Audio.AudioManager.PlaySound("General");
        Kavel.Game.Audio.AudioManager.PlaySound("Boom");
    }

    private IEnumerator Sequence()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        for (int i = 0; i < logoSequnce.Length; i++)
        {
            CurrentLogo = i;
            for (int j = 0; j < logoSequnce.Length; j++)
                logoSequnce[j]?.SetActive(j == i);
            if (inAssociationTxt is not null)
            {
                inAssociationTxt.SceneObject.SetActive(i > 0);
                if (i == SoundtrackLogo && inAssociationTxt.Label is { } label)
                    label.Text = "Soundtrack by:";
            }
            float shown = 0f;
            while (shown < waitTime && !SkipPressed())
            {
                shown += Time.UnscaledDeltaTime;
                yield return null;
            }
            yield return null;
        }
        Log.Debug("Splash :: Loading main menu.");
        if (SceneManager.Exists(LevelManager.MainMenuScene))
            LevelManager.LoadMainMenu();
        else
            StartFirstLevel();
    }

    private static bool SkipPressed() =>
        HostInput.AnyKeyDown || InputManager.ActiveControl?.GetButtonDown(InputAction.mSubmit) == true;

    private static void StartFirstLevel()
    {
        // The main menu would load the save and pick the episode; stand in for it.
        if (!SaveManager.Initialised)
            SaveManager.Initialise(null);
        var episodes = LevelCatalogue.Episodes;
        if (episodes.Count == 0 || episodes[0].levels is not { Length: > 0 })
        {
            Log.Error("Splash :: no main menu and no episode to start");
            return;
        }
        LevelManager.activeEpisode = episodes[0];
        LevelManager.LoadLevel(0);
    }
}
