using System.Globalization;
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Host;

namespace Kavel.Game.Leaderboards;

/// <summary>One row of a shown board: rank, player name and value.</summary>
public sealed class LeaderboardEntry : Behaviour
{
    public Text? rankText;
    public Text? playerNameText;
    public Text? scoreText;

    public void SetData(long rank, string playerName, long score, EScoreFormat scoreFormat)
    {
        if (rankText is not null)
            rankText.text = "#" + rank.ToString(CultureInfo.InvariantCulture);
        if (playerNameText is not null)
            playerNameText.text = playerName;
        if (scoreText is not null)
            scoreText.text = scoreFormat == EScoreFormat.eTime
                ? FormatTime(score, GameHost.IsAndroid)
                : score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A board time as minutes "00", ".", seconds "00.00": thousandths on Android, hundredths elsewhere.</summary>
    /// <remarks>The value is rounded to hundredths before it is split, so 59999 ms reads 01.00.00, never 00.60.00.</remarks>
    public static string FormatTime(long value, bool android)
    {
        long hundredths = android ? (long)Math.Round(value / 10.0, MidpointRounding.AwayFromZero) : value;
        long minutes = hundredths / 6000;
        double seconds = hundredths % 6000 / 100.0;
        return minutes.ToString("00", CultureInfo.InvariantCulture) + "." + seconds.ToString("00.00", CultureInfo.InvariantCulture);
    }
}
