using System.Collections;
using System.Globalization;
using System.Text;
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Core;
using Kavel.Game.Host;
using Kavel.Game.Input;
using Kavel.Game.Levels;
using Kavel.Game.Save;

namespace Kavel.Game.Ui;

/// <summary>The in-run heads-up display ("HUD"): run score, the combo being built, final-combo pop-up, timer, challenge stars, air read-out, tweak and crash pops, restart and pause.</summary>
/// <remarks>It only reacts to calls from the run; nothing is polled each frame.</remarks>
public sealed class HUDManager : Behaviour, IHudManager
{
    public const string SCREEN_NAME = "HUD";

    private static HUDManager? instance;
    private static UIManager? askedOf;

    static HUDManager() => Runtime.Created += static _ =>
    {
        instance = null;
        askedOf = null;
    };

    public Text? scoreText;
    public Text? runTime;
    public Text? airReadoutText;
    public Text? comboScoreText;
    public Text? comboMultiplierText;
    public Text? comboText;
    public TweenAnimator? trickTweaked;
    public Text? finalComboScore;
    public SceneObject? challengeStarContainer;
    public SceneObject? challengeStar;
    public TweenAnimator? crash;
    public float airReadoutOffset;

    /// <summary>Density used instead of the screen's when <see cref="useDpiOverride"/>.</summary>
    public float dpiOverride = 96f;
    public bool useDpiOverride;
    public bool enableCustomScale;
    public bool useMobileTargetDpi;

    public bool initialised { get; private set; }
    public bool showTimer { get; private set; }

    /// <summary>Text lookup for the HUD's labels: the text manager's, unless a test puts another in.</summary>
    public static Func<string, string> GetText { get; set; } = DefaultText;

    /// <summary>Plays a named sound effect; the sound manager sets it.</summary>
    public static Action<string>? PlaySound { get; set; }

    /// <summary>Swaps the event system's standard module for the game's menu-navigation module on the HUD's first frame; the input code sets it.</summary>
    public static Action<EventSystem, StandaloneInputModule>? ReplaceInputModule { get; set; }

    // Texts that change while riding are composed here, so the HUD makes no strings per frame.
    private char[] scratch = new char[64];
    private int shownComboScore = int.MinValue;
    private float shownMultiplier = float.NaN;
    private Routine? airRoutine;

    /// <summary>The HUD, or null until it has been shown; the first call asks the screen manager to show it.</summary>
    public static HUDManager? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
            {
                instance = null;
                // One request per screen manager: callers ask every frame, and a HUD that could
                // not be shown is not reloaded from disk each time.
                if (UIManager.Instance is { } ui && ui != askedOf)
                {
                    askedOf = ui;
                    ui.ShowUI(SCREEN_NAME, ok =>
                    {
                        Log.Debug("HUDManager :: Show HUD : " + (ok ? "True" : "False"));
                        if (ok)
                            instance?.Init();
                    }, true);
                }
            }
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance is not null && !instance.IsDestroyed && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start()
    {
        if (EventSystem.current is { } current && current.GetComponent<StandaloneInputModule>() is { } standard
            && standard.GetType() == typeof(StandaloneInputModule))
            ReplaceInputModule?.Invoke(current, standard);
        if (GameHost.IsMobile && EventSystem.current is { } es)
            es.pixelDragThreshold = 1;
        if (enableCustomScale)
            UpdateScale();
    }

    protected override void OnEnable()
    {
        if (initialised && GameManager.Instance?.BikeController?.MyScoreCalculator is { } calc)
            UpdateScore(calc.Score);
    }

    /// <summary>Prepares the HUD for the level: score, combo line, stars, timer and the crash hook. Runs once.</summary>
    public void Init()
    {
        if (initialised)
            return;
        Log.Debug("HUDManager :: Init");
        UpdateScore(0);
        ToggleComboText(false);
        var level = GameManager.Instance?.LevelDef;
        var challenges = level?.Challenges ?? [];
        var data = SaveManager.LoadedPlayerData;
        bool Complete(int n) => level is not null && data is not null && data.IsLevelChallengeComplete(level.sceneName, n);
        showTimer = false;
        if (challenges.Length > 0)
        {
            challengeStar?.GetComponent<ChallengeStar>()?.ToggleStar(Complete(0));
            showTimer = HasTimedCombo(challenges[0]);
            for (int n = 1; n < challenges.Length; n++)
            {
                if (challengeStar is null || challengeStarContainer is null)
                    break;
                var copy = SceneObject.Instantiate(challengeStar, challengeStarContainer.Transform);
                copy.Name = challengeStar.Name + " " + n;
                copy.GetComponent<ChallengeStar>()?.ToggleStar(Complete(n));
                if (!showTimer)
                    showTimer = HasTimedCombo(challenges[n]);
            }
        }
        else
        {
            challengeStar?.SetActive(false);
        }
        if (challengeStarContainer?.GetComponent<CanvasGroup>() is { } group)
            group.alpha = 0f;
        GameManager.Instance?.BikeController?.OnCrash.Add(DoCrash);
        runTime?.SceneObject.SetActive(showTimer);
        initialised = true;
    }

    private static bool HasTimedCombo(ChallengeDef challenge)
    {
        foreach (var combo in challenge.combos ?? [])
            if (combo.trickType == ComboDef.TrickType.Time)
                return true;
        return false;
    }

    public void UpdateScore(int score) => ShowLabelled(scoreText, GetText("Score"), score);

    public void UpdateComboScore(int score, float multiplier, string text)
    {
        SetCombo(score, multiplier);
        if (comboText is not null)
            comboText.text = text;
    }

    /// <summary>As <see cref="UpdateComboScore(int, float, string)"/>, without making a string of the line.</summary>
    public void UpdateComboScore(int score, float multiplier, StringBuilder line)
    {
        SetCombo(score, multiplier);
        if (comboText is null)
            return;
        var into = Scratch(line.Length);
        line.CopyTo(0, into, line.Length);
        comboText.SetText(into[..line.Length]);
    }

    private void SetCombo(int score, float multiplier)
    {
        if (score != shownComboScore)
            ShowLabelled(comboScoreText, GetText("Combo"), score);
        if (multiplier != shownMultiplier && comboMultiplierText is not null)
        {
            var into = Scratch(32);
            multiplier.TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
            into[n++] = 'x';
            comboMultiplierText.SetText(into[..n]);
        }
        shownComboScore = score;
        shownMultiplier = multiplier;
    }

    /// <summary>Shows "<paramref name="label"/>: <paramref name="value"/>".</summary>
    private void ShowLabelled(Text? target, string label, int value)
    {
        if (target is null)
            return;
        var into = Scratch(label.Length + 16);
        label.CopyTo(into);
        int n = label.Length;
        into[n++] = ':';
        into[n++] = ' ';
        value.TryFormat(into[n..], out int digits, default, CultureInfo.InvariantCulture);
        target.SetText(into[..(n + digits)]);
    }

    private Span<char> Scratch(int length)
    {
        if (scratch.Length < length)
            scratch = new char[Math.Max(length, scratch.Length * 2)];
        return scratch;
    }

    public void ToggleComboText(bool shown)
    {
        if (comboScoreText is not null)
            comboScoreText.Enabled = shown;
        if (comboMultiplierText is not null)
            comboMultiplierText.Enabled = shown;
        if (comboText is not null)
            comboText.Enabled = shown;
    }

    public void OnComboComplete(int comboScore)
    {
        if (finalComboScore is not null)
        {
            finalComboScore.text = comboScore.ToString(CultureInfo.InvariantCulture);
            finalComboScore.GetComponent<TweenAnimator>()?.SetTrigger(comboScore >= 1000 ? "HighScore" : "LowScore");
        }
        if (scoreText is not null)
            UIManager.Instance?.UIfx?.FlashElement(scoreText, 1f, 1f, 1f, 1f, 6, 0.1f, LerpType.Quadratic);
    }

    /// <summary>The run timer text: minutes "00", ".", seconds "00.00" (83.456 s gives 01.23.46).</summary>
    public static string FormatTime(float seconds)
    {
        Span<char> into = stackalloc char[TimeChars];
        return new string(into[..FormatTime(seconds, into)]);
    }

    /// <summary>As <see cref="FormatTime(float)"/>, written into <paramref name="into"/> (at least <see cref="TimeChars"/> long).</summary>
    /// <returns>The number of characters written.</returns>
    public static int FormatTime(float seconds, Span<char> into)
    {
        // NaN counts as the start; a huge time keeps to its minutes, which still fit.
        seconds = float.IsNaN(seconds) ? 0f : Math.Clamp(seconds, 0f, 1e7f);
        int minutes = (int)MathF.Floor(seconds / 60f);
        float rest = seconds % 60f;
        var inv = CultureInfo.InvariantCulture;
        Span<char> secs = stackalloc char[8];
        rest.TryFormat(secs, out int n, "00.00", inv);
        // Rounding 59.999 up must carry into the minutes rather than show 60.00.
        if (secs[..n].SequenceEqual("60.00"))
        {
            minutes++;
            "00.00".CopyTo(secs);
        }
        minutes.TryFormat(into, out int m, "00", inv);
        into[m++] = '.';
        secs[..n].CopyTo(into[m..]);
        return m + n;
    }

    /// <summary>Characters <see cref="FormatTime(float, Span{char})"/> may write.</summary>
    public const int TimeChars = 16;

    public void UpdateTimer(float seconds)
    {
        if (showTimer && runTime is not null)
        {
            var into = Scratch(TimeChars);
            runTime.SetText(into[..FormatTime(seconds, into)]);
        }
    }

    public void OnChallengeComplete(int challengeNumber)
    {
        if (challengeStarContainer is null)
            return;
        var group = challengeStarContainer.GetComponent<CanvasGroup>();
        if (group is not null)
            group.alpha = 1f;
        var t = challengeStarContainer.Transform;
        if (challengeNumber >= 0 && challengeNumber < t.ChildCount)
            t.GetChild(challengeNumber).SceneObject.GetComponent<ChallengeStar>()?.Unlock();
        PlaySound?.Invoke("Good");
        PlaySound?.Invoke("ChallengeComplete");
        if (group is not null)
            UIManager.Instance?.UIfx?.FadeElement(0.5f, group, 0f, 2f, LerpType.Linear);
    }

    public void TrickTweaked()
    {
        PlaySound?.Invoke("Good");
        PlaySound?.Invoke("Boom");
        trickTweaked?.SetTrigger("Play");
    }

    public void DoCrash()
    {
        crash?.SetTrigger("Play");
        showTimer = false;
    }

    /// <summary>Shows the height above the take-off point while the bike is in the air.</summary>
    public void AirReadout(BikeController bike)
    {
        Log.Always("AirReadout");
        if (airReadoutText is null || bike.pBikeControl is null)
            return;
        airReadoutText.Enabled = true;
        if (airRoutine is { IsRunning: true })
            StopRoutine(airRoutine);
        airRoutine = StartRoutine(AirReadoutRoutine(bike.pBikeControl));
    }

    private IEnumerator AirReadoutRoutine(IPhysicsBike bike)
    {
        while (bike.OnGround)
            yield return null;
        float start = bike.GetHeight();
        while (!bike.OnGround)
        {
            float h = bike.GetHeight() - start;
            if (h < 0f)
                break;
            var into = Scratch(48); // room for any float in F1
            h.TryFormat(into, out int n, "F1", CultureInfo.InvariantCulture);
            into[n++] = 'm';
            airReadoutText!.SetText(into[..n]);
            yield return null;
        }
        airReadoutText!.Enabled = false;
    }

    /// <summary>The restart button: a failed attempt after a crash, else a manual restart.</summary>
    public void Reset()
    {
        var gm = GameManager.Instance;
        bool crashPaused = gm?.CrashPaused ?? false;
        InputManager.RecordPress(InputAction.Reset);
        AdvertHooks.RestartAttempted();
        gm?.ResetLevel(crashPaused ? InterstitialAdReason.FailedAttempt : InterstitialAdReason.ManualRestart);
    }

    /// <summary>The pause button: shows "PauseMenu" over the HUD.</summary>
    public void LoadPauseMenu() =>
        UIManager.Instance?.ShowUI("PauseMenu", ok => Log.Debug("HUDManager :: Show PauseMenu UI : " + (ok ? "True" : "False")), true);

    /// <summary>Sets the canvas scale from the screen's density and width.</summary>
    public void UpdateScale()
    {
        float target = GameHost.IsAndroid || GameHost.IsIos || (GameHost.IsEditor && useMobileTargetDpi) ? 300f : 96f;
        // The window backend reports no pixel density, which counts as 96.
        float density = 96f;
        if (useDpiOverride)
            density = dpiOverride;
        var canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        if (canvas is null)
            return;
        canvas.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.scaleFactor = (density / target + Screen.Width / 800f) * 0.5f;
        canvas.Enabled = false;
        canvas.Enabled = true;
        Log.Debug("UI Scale Updated");
    }

    private static string DefaultText(string key) => Texts.TextManager.GetText(key);
}
