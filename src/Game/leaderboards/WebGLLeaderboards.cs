using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kavel.Engine;
using Kavel.Engine.Net;

namespace Kavel.Game.Leaderboards;

/// <summary>The web edition's leaderboard service: posts a result, then reads back both ranks and both top lists.</summary>
/// <remarks>
/// <para>One chain runs at a time (post → score rank → time rank → top scores → top times), each step a
/// routine started by the one before, polling its form post once per frame. A failed step ends the
/// chain and clears <see cref="isUpdating"/>; a request unanswered within <see cref="RequestTimeout"/>
/// fails like any other, so a hung endpoint cannot block later posts.</para>
/// <para>The single instance is created on first use and survives scene loads.</para>
/// </remarks>
public sealed partial class WebGLLeaderboards : Behaviour
{
    public const string ENDPOINT_PATH = "/sandbox/tarnwhelkgame_leaderboard/highscore.php";
    public const string DEFAULT_SERVER = "http://127.0.0.1:5080";
    public const string TABLE_PREFIX = "HighScores_";

    /// <summary>The environment variable that holds the board's private key (a setting; never in code or logs).</summary>
    public const string PRIVATE_KEY_VARIABLE = "KAVEL_LB_PRIVATE_KEY";

    private static WebGLLeaderboards? instance;

    /// <summary>The text of the board's private key from configuration, or null; no request carries it.</summary>
    private string? privateKey;

    static WebGLLeaderboards() => Runtime.Disposed += static () => instance = null;

    /// <summary>The server the endpoint path is appended to (<c>--leaderboard-url</c>).</summary>
    public static string ServerUrl { get; set; } = DEFAULT_SERVER;

    /// <summary>How long one request may take before it fails.</summary>
    public static TimeSpan RequestTimeout { get; set; } = FormPost.DefaultTimeout;

    /// <summary>The single instance, created with its own scene object on first use.</summary>
    public static WebGLLeaderboards Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
                instance = new SceneObject(nameof(WebGLLeaderboards)).AddComponent<WebGLLeaderboards>();
            return instance;
        }
    }

    /// <summary>The instance if one lives, without creating one.</summary>
    public static WebGLLeaderboards? Existing => instance is { IsDestroyed: false } ? instance : null;

    public string highscoreURL { get; private set; } = EndpointOf(DEFAULT_SERVER);
    public string tableID { get; private set; } = "";
    public string username { get; private set; } = "User Name";
    public bool isUpdating { get; private set; }
    public bool PostingScore { get; private set; }
    public bool RankScoreUpdating { get; private set; }
    public bool RankTimeUpdating { get; private set; }
    public bool LeaderboardScoreUpdating { get; private set; }
    public bool LeaderboardTimeUpdating { get; private set; }
    public int ScoreRank { get; private set; }
    public int TimeRank { get; private set; }
    public List<LeaderboardScore> Scores { get; private set; } = new();
    public List<LeaderboardScore> Times { get; private set; } = new();

    /// <summary>True when configuration gave a private key.</summary>
    public bool HasPrivateKey => !string.IsNullOrEmpty(privateKey);

    /// <summary>The endpoint address for a server address: the server with the endpoint path appended.</summary>
    public static string EndpointOf(string server) => server.TrimEnd('/') + ENDPOINT_PATH;

    protected override void Awake()
    {
        highscoreURL = EndpointOf(ServerUrl);
        privateKey = Environment.GetEnvironmentVariable(PRIVATE_KEY_VARIABLE);
    }

    protected override void Start() => SceneObject.DontDestroyOnLoad(SceneObject);

    public void SetUser(string name) => username = name;

    /// <summary>Posts a result and refreshes the ranks and lists; dropped while a chain runs.</summary>
    /// <param name="time">The run time in hundredths of a second.</param>
    public void PostScore(string levelName, int score, int time)
    {
        if (isUpdating)
        {
            Log.Error("WebGLLeaderboards :: Previous update incomplete");
            return;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "WebGLLeaderboards :: Updating player score : User = {0}", username));
        isUpdating = true;
        PostingScore = true;
        tableID = TABLE_PREFIX + levelName;
        StartRoutine(AddScore(username, score, time));
    }

    /// <summary>The UTF-8 bytes of <paramref name="text"/> hashed with MD5, as 32 lower-case hex digits.</summary>
    public static string Md5Sum(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text))).PadLeft(32, '0');

    private FormPost Send(params (string Name, string Value)[] fields)
    {
        var list = new KeyValuePair<string, string>[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            list[i] = new(fields[i].Name, fields[i].Value);
        return FormPost.Send(highscoreURL, list, RequestTimeout);
    }

    private IEnumerator AddScore(string name, int score, int time)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "WebGLLeaderboards :: AddScore (name = {0}, score = {1}, time = {2})", name, score, time));
        using (var post = Send(("post_leaderboard", "true"), ("tableID", tableID), ("name", name),
                   ("score", score.ToString(CultureInfo.InvariantCulture)), ("time", time.ToString(CultureInfo.InvariantCulture))))
        {
            Log.Debug($"WebGLLeaderboards :: Request method = {post.Method}");
            while (!post.IsDone)
                yield return null;
            if (!post.Succeeded)
            {
                Log.Error("WebGLLeaderboards :: " + post.Error);
                isUpdating = false;
            }
            else
            {
                Log.Debug("WebGLLeaderboards :: Update player score complete!");
                StartRoutine(GetRankScore(name));
            }
        }
        PostingScore = false;
    }

    private IEnumerator GetRankScore(string name)
    {
        RankScoreUpdating = true;
        Log.Debug("WebGLLeaderboards :: GetRankScore");
        using (var post = Send(("get_rank_score", "true"), ("tableID", tableID), ("name", name)))
        {
            while (!post.IsDone)
                yield return null;
            if (!post.Succeeded)
            {
                Log.Error(post.Error!);
                isUpdating = false;
            }
            else
            {
                Log.Always("GetRankScore, return string : " + post.Text);
                ScoreRank = ReadRank(post.Text, "Invalid score rank: ");
                StartRoutine(GetRankTime(name));
            }
        }
        RankScoreUpdating = false;
    }

    private IEnumerator GetRankTime(string name)
    {
        RankTimeUpdating = true;
        Log.Debug("WebGLLeaderboards :: GetRankTime");
        using (var post = Send(("get_rank_time", "true"), ("tableID", tableID), ("name", name)))
        {
            while (!post.IsDone)
                yield return null;
            if (!post.Succeeded)
            {
                Log.Error(post.Error!);
                isUpdating = false;
            }
            else
            {
                TimeRank = ReadRank(post.Text, "Invalid time rank: ");
                StartRoutine(GetTopScores());
            }
        }
        RankTimeUpdating = false;
    }

    private IEnumerator GetTopScores()
    {
        LeaderboardScoreUpdating = true;
        Log.Debug("WebGLLeaderboards :: GetTopScores");
        Scores = new List<LeaderboardScore>();
        using (var post = Send(("get_scores", "true"), ("tableID", tableID)))
        {
            while (!post.IsDone)
                yield return null;
            if (!post.Succeeded)
            {
                Log.Error(post.Error!);
                isUpdating = false;
            }
            else
            {
                ReadList(post.Text, Scores, "Invalid score: ");
                StartRoutine(GetTopTimes());
            }
        }
        LeaderboardScoreUpdating = false;
    }

    private IEnumerator GetTopTimes()
    {
        LeaderboardTimeUpdating = true;
        Log.Debug("WebGLLeaderboards :: GetTopTimes");
        Times = new List<LeaderboardScore>();
        using (var post = Send(("get_times", "true"), ("tableID", tableID)))
        {
            while (!post.IsDone)
                yield return null;
            if (!post.Succeeded)
                Log.Error(post.Error!);
            else
                ReadList(post.Text, Times, "Invalid time: ");
        }
        LeaderboardTimeUpdating = false;
        isUpdating = false;
    }

    /// <summary>A rank answer as a number; −1 with <paramref name="failureLine"/> logged when it is not one.</summary>
    internal static int ReadRank(string body, string failureLine)
    {
        if (TryReadNumber(body, out int rank, out string failure))
            return rank;
        Log.Warning(failureLine + failure);
        return -1;
    }

    /// <summary>Reads name and value lines in pairs; an entry whose value cannot be read is skipped.</summary>
    internal static void ReadList(string body, List<LeaderboardScore> into, string failureLine)
    {
        using var reader = new StringReader(body);
        while (reader.ReadLine() is { } name)
        {
            string? value = reader.ReadLine();
            if (value is null)
            {
                Log.Warning(failureLine + "no value line after the name");
                break;
            }
            if (TryReadNumber(value, out int n, out string failure))
                into.Add(new LeaderboardScore(name, n));
            else
                Log.Warning(failureLine + failure);
        }
    }

    // Decimal, surrounding white space and a sign allowed; the failure says why not.
    private static bool TryReadNumber(string text, out int value, out string failure)
    {
        failure = "";
        try
        {
            value = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            return true;
        }
        catch (FormatException e)
        {
            failure = e.Message;
        }
        catch (OverflowException e)
        {
            failure = e.Message;
        }
        value = 0;
        return false;
    }
}
