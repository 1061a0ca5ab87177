/*
 * Decides whether a raw form body is a well-formed board request. TryParse drives it: TryReadForm
 * splits and decodes the body into unique fields, then exactly one action field is found, the
 * other fields are matched against that action's list, and last the values are checked by IsTable,
 * IsName and TryNumber. The first failed check ends the work with a one-line reason and a null
 * request. The class keeps no changing state, so parallel requests can use it together.
 */
using System.Globalization;
using System.Text;

namespace Kavel.Server;

/// <summary>Reads a URL-encoded form body into a <see cref="LeaderboardRequest"/>, or says in one line why not.</summary>
/// <remarks>
/// Every field is checked before anything touches storage. A name may not hold control characters
/// or line separators: a top list answers one name per line, so a line break in a name would forge
/// entries. Names are taken exactly as sent (the client trims; the server refuses, never trims).
/// </remarks>
public static class RequestValidator
{
    public const string TablePrefix = "HighScores_";
    public const int MaxTableSuffix = 64;
    public const int MaxNameLength = 32;
    /// <summary>
    /// Counted in hundredths of a second: 8,640,000 / 100 = 86,400 seconds, or 24 hours.
    /// </summary>
    public const int MaxTime = 8_640_000;

    /// <summary>
    /// Maps a form field to its action. The order of the rows does not matter, because TryParse
    /// refuses a form that holds two of them.
    /// </summary>
    private static readonly (string Field, LeaderboardAction Action)[] Actions =
    [
        ("post_leaderboard", LeaderboardAction.PostResult),
        ("get_rank_score", LeaderboardAction.RankScore),
        ("get_rank_time", LeaderboardAction.RankTime),
        ("get_scores", LeaderboardAction.TopScores),
        ("get_times", LeaderboardAction.TopTimes),
    ];

    /// <summary>
    /// The second argument makes GetString throw on invalid bytes, which TryDecode turns into a
    /// refusal; Encoding.UTF8 would put replacement characters into the name instead.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>True when the form names the post action (so the post limit applies), whatever else it holds.</summary>
    public static bool LooksLikePost(string body) =>
        body.StartsWith("post_leaderboard=", StringComparison.Ordinal) || body.Contains("&post_leaderboard=", StringComparison.Ordinal);

    /// <summary>
    /// On true, request is set and reason is empty; on false, request is null and reason is text
    /// that the endpoint sends to the client.
    /// </summary>
    public static bool TryParse(string body, out LeaderboardRequest? request, out string reason)
    {
        request = null;
        if (!TryReadForm(body, out var fields, out reason))
            return false;

        LeaderboardAction? action = null;
        // The loop does not stop at the first match, so that a second action field is noticed and
        // refused.
        foreach (var (field, a) in Actions)
        {
            if (!fields.TryGetValue(field, out string? flag))
                continue;
            if (action is not null)
            {
                reason = "more than one action field";
                return false;
            }
            if (flag != "true")
            {
                reason = $"{field} must be \"true\"";
                return false;
            }
            action = a;
        }
        if (action is not LeaderboardAction act)
        {
            reason = "no action field (post_leaderboard, get_rank_score, get_rank_time, get_scores or get_times)";
            return false;
        }

        // This list is used twice: a field outside it is refused, and a field in it must be
        // present. The three loops together make the indexer reads of fields further down succeed.
        string[] allowed = act switch
        {
            LeaderboardAction.PostResult => ["tableID", "name", "score", "time"],
            LeaderboardAction.RankScore or LeaderboardAction.RankTime => ["tableID", "name"],
            _ => ["tableID"],
        };
        foreach (var key in fields.Keys)
        {
            if (Array.Exists(Actions, x => x.Field == key) || Array.IndexOf(allowed, key) >= 0)
                continue;
            reason = $"field {Shown(key)} is not part of this request";
            return false;
        }
        foreach (var key in allowed)
        {
            if (!fields.ContainsKey(key))
            {
                reason = $"{key} is missing";
                return false;
            }
        }

        string table = fields["tableID"];
        if (!IsTable(table))
        {
            reason = $"tableID must be \"{TablePrefix}\" followed by 1-{MaxTableSuffix} letters, digits, '_' or '-'";
            return false;
        }
        // Stays null for the top lists: "name" is not in their list, so a form that sent it has
        // already been refused.
        string? name = null;
        if (fields.TryGetValue("name", out string? n))
        {
            if (!IsName(n))
            {
                reason = $"name must be 1-{MaxNameLength} characters without control characters, line breaks or surrounding spaces";
                return false;
            }
            name = n;
        }
        // Rank and top requests carry 0 for both numbers, as they have no such fields.
        int score = 0, time = 0;
        if (act == LeaderboardAction.PostResult)
        {
            if (!TryNumber(fields["score"], 0, int.MaxValue, out score))
            {
                reason = $"score must be a plain decimal from 0 to {int.MaxValue}";
                return false;
            }
            if (!TryNumber(fields["time"], 1, MaxTime, out time))
            {
                reason = $"time must be a plain decimal from 1 to {MaxTime} (hundredths of a second)";
                return false;
            }
        }
        request = new LeaderboardRequest(act, table, name, score, time);
        reason = "";
        return true;
    }

    /// <summary>
    /// Ordinal and ASCII-only, so case counts. "HighScores_Level_B2" passes with a suffix of 8
    /// characters, while "HighScores_" alone fails with a suffix of 0.
    /// </summary>
    public static bool IsTable(string table)
    {
        if (!table.StartsWith(TablePrefix, StringComparison.Ordinal))
            return false;
        int n = table.Length - TablePrefix.Length;
        if (n < 1 || n > MaxTableSuffix)
            return false;
        for (int i = TablePrefix.Length; i < table.Length; i++)
        {
            char c = table[i];
            if (!char.IsAsciiLetterOrDigit(c) && c is not '_' and not '-')
                return false;
        }
        return true;
    }

    public static bool IsName(string name)
    {
        // Trim shortens a name that starts or ends with white space, so comparing lengths finds
        // it; a name of spaces only is refused the same way.
        if (name.Length == 0 || name.Trim().Length != name.Length)
            return false;
        int count = 0;
        // Counts Unicode code points, not UTF-16 units, so an emoji stored as a surrogate pair
        // takes one of the 32 places rather than two.
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return false;
            if (++count > MaxNameLength)
                return false;
        }
        return true;
    }

    private static bool TryNumber(string text, int min, int max, out int value)
    {
        value = 0;
        // int.MaxValue, 2147483647, has 10 digits, so no valid number without leading zeros is
        // longer. The cap also keeps the value within a long: "9999999999" parses and is then
        // refused by the range check.
        if (text.Length is 0 or > 10)
            return false;
        foreach (char c in text)
            if (!char.IsAsciiDigit(c))
                return false;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long v) || v < min || v > max)
            return false;
        value = (int)v;
        return true;
    }

    private static bool TryReadForm(string body, out Dictionary<string, string> fields, out string reason)
    {
        fields = new Dictionary<string, string>(StringComparer.Ordinal);
        reason = "";
        if (body.Length == 0)
        {
            reason = "empty form";
            return false;
        }
        foreach (var pair in body.Split('&'))
        {
            // Empty pieces are skipped, so "a=1&&b=2" holds two fields. A body of only "&" gives
            // no fields and fails later for lack of an action.
            if (pair.Length == 0)
                continue;
            // Only the first '=' separates, so "a=b=c" is the field a with the value "b=c".
            int eq = pair.IndexOf('=');
            if (eq < 0 || !TryDecode(pair[..eq], out string key) || !TryDecode(pair[(eq + 1)..], out string value))
            {
                reason = "the body is not a URL-encoded form";
                return false;
            }
            // Keys are compared after decoding, so "name" and "n%61me" count as the same field.
            if (!fields.TryAdd(key, value))
            {
                reason = $"field {Shown(key)} is given more than once";
                return false;
            }
        }
        return true;
    }

    // Percent-decoding to bytes, then strict UTF-8: a malformed escape or invalid UTF-8 is refused, not replaced.
    private static bool TryDecode(string text, out string decoded)
    {
        decoded = "";
        // Bytes are gathered before decoding because one character can span several escapes:
        // "%C3%A9" gives the bytes C3 A9, which together are "é".
        var bytes = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '+')
                bytes.Add((byte)' ');
            else if (c == '%')
            {
                // Two digits must follow the '%': "%4" fails on length and "%zz" on the parse. The
                // loop's own i++ then steps past the last digit.
                if (i + 2 >= text.Length || !byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
                    return false;
                bytes.Add(b);
                i += 2;
            }
            else if (c < 0x80)
                bytes.Add((byte)c);
            else
                return false; // a form body is ASCII: anything else arrives percent-encoded
        }
        try
        {
            decoded = StrictUtf8.GetString(bytes.ToArray());
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    // Field names are echoed in reasons only in a safe, short form.
    private static string Shown(string key)
    {
        var sb = new StringBuilder();
        foreach (char c in key)
        {
            // A key of 40 characters is shown whole; from the 41st on, a single '…' stands for the
            // rest. Other characters become '?', so "a b" is shown as "a?b".
            if (sb.Length >= 40)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '?');
        }
        return "\"" + sb + "\"";
    }
}
