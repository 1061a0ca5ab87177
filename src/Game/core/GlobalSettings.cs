using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Host;

namespace Kavel.Game.Core;

/// <summary>Build flags of the process, set once by the first instance in the first scene.</summary>
/// <remarks>
/// <see cref="DebugLog"/> guards every debug line of the game: it is on from process start until
/// the first instance initialises, then follows the debug build or <see cref="forceDebug"/>.
/// While it is on a red banner is drawn on screen.
/// </remarks>
public sealed class GlobalSettings : Behaviour
{
    public const string BannerText = "<b>--- DEBUG LOG ENABLED! ---</b>";

    public bool useLeaderboards;
    public bool isBeta;
    public bool showDevOptions;
    public bool forceDebug;

    private static bool debugLog = true;
    private Label? banner;
    private bool drawsBanner;

    static GlobalSettings() => Runtime.Disposed += ResetStatics;

    public static bool initialised { get; private set; }

    public static bool LeaderboardsEnabled { get; set; }

    public static bool IsBetaBuild { get; set; }

    public static bool DevOptionsEnabled { get; set; }

    public static bool MonsterEnabled { get; set; }

    /// <summary>Whether debug log lines are written; mirrored into the engine log.</summary>
    public static bool DebugLog
    {
        get => debugLog;
        set
        {
            debugLog = value;
            Log.DebugEnabled = value;
        }
    }

    /// <summary>Forgets the flags, as a new process would start (tests and a new runtime).</summary>
    internal static void ResetStatics()
    {
        initialised = false;
        LeaderboardsEnabled = false;
        IsBetaBuild = false;
        DevOptionsEnabled = false;
        MonsterEnabled = false;
        DebugLog = true;
    }

    /// <summary>The banner label while the debug log is on, else null.</summary>
    internal Label? Banner => banner;

    protected override void Awake()
    {
        if (initialised)
            return;
        LeaderboardsEnabled = useLeaderboards;
        IsBetaBuild = isBeta;
        DevOptionsEnabled = showDevOptions;
        DebugLog = GameHost.IsDebugBuild || forceDebug;
        Log.Debug("GlobalSettings :: Settings initialised");
        initialised = true;
        drawsBanner = true;
        // The banner belongs to the whole process, not to the first scene.
        if (SceneObject.Transform.Parent is null)
            SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Update()
    {
        // One banner for the process: later instances only carry their scene's authored values.
        if (!drawsBanner)
            return;
        if (DebugLog == (banner is not null && banner.Enabled))
            return;
        if (DebugLog)
        {
            banner ??= CreateBanner();
            banner.Enabled = true;
        }
        else if (banner is not null)
        {
            banner.Enabled = false;
        }
    }

    private Label CreateBanner()
    {
        var label = SceneObject.AddComponent<Label>();
        label.Text = BannerText;
        label.Color = new Color(1f, 0f, 0f, 1f);
        label.FontSize = 24f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Rect = new Rect(0f, (int)Label.ReferenceHeight / 2 + 30, Label.ReferenceWidth, 50f);
        return label;
    }
}
