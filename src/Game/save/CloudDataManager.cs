using System.Globalization;
using System.Text;
using Kavel.Engine;
using Kavel.Engine.Services;
using Kavel.Game.Core;

namespace Kavel.Game.Save;

/// <summary>The text encoding of the player's progress in four cloud variables of the game service.</summary>
/// <remarks>
/// Each variable is a map written as "|key-value" entries. Numbers are written and read with the
/// invariant culture (a decimal comma would collide with the field separator), and written in
/// plain decimals that read back to the same value (an exponent's "-" would collide with the
/// entry separator).
/// </remarks>
public static class CloudDataManager
{
    /// <summary>
    /// Written for a completed challenge; ParseLevel accepts this or oldChallengeLogValue, matching
    /// case, and takes other text as not completed.
    /// </summary>
    public const string newChallengeLogValue = "challengecomplete";
    public const string oldChallengeLogValue = "True";

    /// <summary>
    /// These keys name the variables at the service, so changing one makes the code look for its
    /// data under another name.
    /// </summary>
    public const string LEVEL_DATA_KEY = "LevelData";
    public const string BIKE_PREF_KEY = "BikePref";
    public const string CUSTOM_BIKE_KEY = "CustomBike";
    public const string CUSTOM_PAINT_KEY = "CustomPaint";

    /// <summary>
    /// Working copies of the variables. Join writes a variable from its whole map, so a map must be
    /// decoded before an entry is changed or the other stored entries would be lost.
    /// </summary>
    private static readonly Dictionary<string, string> levelDataStrings = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> bikePrefStrings = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> customBikeStrings = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> customPaintStrings = new(StringComparer.Ordinal);
    /// <summary>
    /// True while the maps hold the decoded variables.
    /// </summary>
    private static bool initialised;
    private static IGameService? boundService;
    private static CloudVariable? levelData, bikePref, customBike, customPaint;

    private static CloudVariable LevelDataVar => Bind().levelData;
    private static CloudVariable BikePrefVar => Bind().bikePref;
    private static CloudVariable CustomBikeVar => Bind().customBike;
    private static CloudVariable CustomPaintVar => Bind().customPaint;

    /// <summary>Decodes the four variables into their maps, once until <see cref="ClearData"/>.</summary>
    public static bool InitialiseCloudData()
    {
        if (initialised)
            return true;
        // The variable is fetched before Split runs, so if Bind switches service here it clears
        // the maps before anything is put in them.
        Split(LevelDataVar.Value, levelDataStrings);
        Split(BikePrefVar.Value, bikePrefStrings);
        Split(CustomBikeVar.Value, customBikeStrings);
        Split(CustomPaintVar.Value, customPaintStrings);
        Log.Debug("CloudDataManager :: Cloud data initialised");
        Log.Debug("CloudDataManager :: Level Data Strings Count = " + levelDataStrings.Count);
        Log.Debug("CloudDataManager :: Level Data String Length = " + LevelDataVar.Value.Length);
        // Set last, so an exception during decoding leaves the flag false and the next call tries
        // again.
        initialised = true;
        return true;
    }

    /// <summary>Forgets the decoded maps so the next use decodes the variables again.</summary>
    public static void ClearData()
    {
        if (!initialised)
            return;
        levelDataStrings.Clear();
        bikePrefStrings.Clear();
        customBikeStrings.Clear();
        customPaintStrings.Clear();
        initialised = false;
    }

    /// <summary>A new record built from the cloud variables; malformed entries are skipped.</summary>
    public static SaveManager.PlayerData ReadCloudData()
    {
        InitialiseCloudData();
        var levels = new Dictionary<string, SaveManager.PlayerData.LevelSaveData>();
        var prefs = new Dictionary<TrackType, string>();
        var bikes = new List<SaveManager.PlayerData.BikeSaveData>();
        var paints = new List<SaveManager.PlayerData.PaintSaveData>();

        foreach (var (name, value) in levelDataStrings)
            if (ParseLevel(value) is { } level)
                levels[name] = level;

        foreach (var (key, value) in bikePrefStrings)
        {
            if (TryTrackType(key, out var type))
                prefs[type] = value;
            else
                Log.Debug("CloudDataManager :: Failed to parse TrackType : " + key);
        }

        foreach (var (key, value) in customBikeStrings)
            bikes.Add(new SaveManager.PlayerData.BikeSaveData(key, value));

        foreach (var (key, value) in customPaintStrings)
        {
            // Four colours of three components make 12 fields, in the order SaveCustomPaint writes
            // them; any other count drops the paint.
            var f = value.Split(',');
            if (f.Length != 12)
                continue;
            paints.Add(new SaveManager.PlayerData.PaintSaveData(key,
                ParseColorData(f[0], f[1], f[2]), ParseColorData(f[3], f[4], f[5]),
                ParseColorData(f[6], f[7], f[8]), ParseColorData(f[9], f[10], f[11])));
        }

        Log.Debug("CloudDataManager :: Data loaded from cloud once");
        return new SaveManager.PlayerData(levels, prefs, bikes, paints);
    }

    /// <summary>
    /// Replaces the level's stored entry without comparing scores or times. A null challenge log is
    /// stored as an empty one, giving "0,score,time".
    /// </summary>
    public static void SaveLevelData(string levelName, bool[] challengeLog, int highScore, float bestTime)
    {
        string text = EncodeLevel(challengeLog ?? [], highScore, bestTime);
        // The LevelDataVar argument is evaluated before Update's body, so a changed service is
        // bound first and Update then decodes that service's data.
        Update(levelDataStrings, LevelDataVar, levelName, text);
        Log.Debug($"CloudDataManager :: Cloud level data saved for '{levelName}'");
        Log.Debug("CloudDataManager :: Level string length = " + LevelDataVar.Value.Length);
    }

    /// <summary>
    /// The enum member's name is the key, which TryTrackType matches on reading.
    /// </summary>
    public static void SaveBikePref(TrackType trackType, string id) => Update(bikePrefStrings, BikePrefVar, trackType.ToString(), id);

    public static void SaveCustomBike(SaveManager.PlayerData.BikeSaveData bikeConfig) =>
        Update(customBikeStrings, CustomBikeVar, bikeConfig.bikeID, bikeConfig.paintName);

    public static void SaveCustomPaint(SaveManager.PlayerData.PaintSaveData paint)
    {
        var sb = new StringBuilder();
        // A missing or short colour array is filled with 0, so the text has the 12 fields
        // ReadCloudData requires.
        foreach (var rgb in new[] { paint.baseColorData, paint.maskRColorData, paint.maskGColorData, paint.maskBColorData })
            for (int i = 0; i < 3; i++)
                sb.Append(sb.Length == 0 ? "" : ",").Append(Number(rgb is not null && i < rgb.Length ? rgb[i] : 0f));
        Update(customPaintStrings, CustomPaintVar, paint.paintName, sb.ToString());
    }

    /// <summary>
    /// A name that is not stored removes nothing, but the variable is still rewritten and saved.
    /// </summary>
    public static void DeleteCustomPaint(string paintName)
    {
        InitialiseCloudData();
        customPaintStrings.Remove(paintName);
        CustomPaintVar.Value = Join(customPaintStrings);
        Bind().service.SaveCloudData();
    }

    /// <summary>The progress reset: level results and bike choices go, custom bikes and paints stay.</summary>
    public static void ClearAllLevelData()
    {
        Log.Debug("CloudDataManager :: Deleting all progress");
        // The maps are emptied along with the variables; otherwise the next Update would join the
        // old entries and write them back.
        levelDataStrings.Clear();
        bikePrefStrings.Clear();
        LevelDataVar.Reset();
        BikePrefVar.Reset();
        Bind().service.SaveCloudData();
    }

    /// <summary>Whether the service's local copy of the cloud data holds any item.</summary>
    public static bool HasCloudData() => Bind().service.CloudItemCount > 0;

    /// <summary>A colour from three decimal texts, 0 for any unreadable one; alpha 1.</summary>
    public static Color ParseColorData(string r, string g, string b) => new(Parse(r), Parse(g), Parse(b), 1f);

    /// <summary>Forgets the service binding and the maps (a new process or test).</summary>
    internal static void Reset()
    {
        // ClearData returns at once when the flag is false, so it is raised first to force the
        // maps empty.
        initialised = true;
        ClearData();
        boundService = null;
        levelData = bikePref = customBike = customPaint = null;
    }

    /// <summary>The text of one "LevelData" value: count, one marker per challenge, high score, best time.</summary>
    internal static string EncodeLevel(bool[] challengeLog, int highScore, float bestTime)
    {
        // For example, [true, false] with score 1200 and time 35.5 gives
        // "2,challengecomplete,false,1200,35.5".
        var sb = new StringBuilder();
        sb.Append(challengeLog.Length.ToString(CultureInfo.InvariantCulture)).Append(',');
        foreach (bool done in challengeLog)
            sb.Append(done ? newChallengeLogValue : "false").Append(',');
        sb.Append(highScore.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Number(bestTime));
        return sb.ToString();
    }

    /// <summary>One "LevelData" value read back, or null when it is malformed.</summary>
    internal static SaveManager.PlayerData.LevelSaveData? ParseLevel(string value)
    {
        var f = value.Split(',');
        // The leading count n fixes the positions: markers at 1 to n, score at n + 1, time at n +
        // 2, hence at least n + 3 fields. Empty text fails here because its single field is not a
        // number.
        if (!int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || f.Length < n + 3)
            return null;
        var log = new bool[n];
        for (int i = 0; i < n; i++)
            log[i] = f[i + 1] == newChallengeLogValue || f[i + 1] == oldChallengeLogValue;
        // An unreadable score becomes 0 and the rest of the level is kept.
        int score = int.TryParse(f[n + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 0;
        // A writer that used a decimal comma split the time in two: "35,5" as the last two fields.
        string time = f.Length == n + 4 && IsDigits(f[n + 2]) && IsDigits(f[n + 3]) ? f[n + 2] + "." + f[n + 3] : f[n + 2];
        return new SaveManager.PlayerData.LevelSaveData(log, score, Parse(time));
    }

    /// <summary>
    /// Returns the current service with its variables, fetching them again when the service object
    /// differs from the bound one or after Reset.
    /// </summary>
    private static (IGameService service, CloudVariable levelData, CloudVariable bikePref, CloudVariable customBike, CloudVariable customPaint) Bind()
    {
        var service = GameServices.Current;
        if (!ReferenceEquals(service, boundService) || levelData is null)
        {
            boundService = service;
            levelData = service.GetCloudVariable(LEVEL_DATA_KEY, CloudConflictPolicy.HighestValue, "");
            bikePref = service.GetCloudVariable(BIKE_PREF_KEY, CloudConflictPolicy.LatestValue, "");
            customBike = service.GetCloudVariable(CUSTOM_BIKE_KEY, CloudConflictPolicy.LatestValue, "");
            customPaint = service.GetCloudVariable(CUSTOM_PAINT_KEY, CloudConflictPolicy.LatestValue, "");
            // Entries decoded from the previous service must not be written to the new one, so the
            // clear is forced and the flag ends up false.
            initialised = true;
            ClearData();
        }
        // The four variables are assigned and reset together, so the null check on levelData
        // covers the other three.
        return (service, levelData, bikePref!, customBike!, customPaint!);
    }

    /// <summary>
    /// Shared path of the saves: decode, check, replace one entry, rewrite the variable, save. A
    /// refused entry leaves map and variable as they were.
    /// </summary>
    private static void Update(Dictionary<string, string> map, CloudVariable variable, string key, string value)
    {
        InitialiseCloudData();
        if (!Encodable(key) || !Encodable(value))
        {
            // One such entry would garble every entry after it.
            Log.Error($"CloudDataManager :: '{key}' = '{value}' holds '|' or '-' and cannot be stored in {variable.Key}");
            return;
        }
        map[key] = value;
        variable.Value = Join(map);
        Bind().service.SaveCloudData();
    }

    // The member's exact name or its number; Enum.TryParse would also take "Downhill, Dirt" or " Dirt".
    private static bool TryTrackType(string key, out TrackType type)
    {
        foreach (var t in Enum.GetValues<TrackType>())
        {
            if (t.ToString() == key)
            {
                type = t;
                return true;
            }
        }
        // NumberStyles.None takes digits alone, without sign or spaces, and IsDefined rejects
        // numbers with no member. On failed parsing n is 0, so type means nothing unless the
        // result is true.
        bool ok = int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && Enum.IsDefined((TrackType)n);
        type = (TrackType)n;
        return ok;
    }

    /// <summary>
    /// Null is refused too, so Join gets no null from Update.
    /// </summary>
    private static bool Encodable(string? text) => text is not null && text.IndexOfAny(['|', '-']) < 0;

    /// <summary>
    /// Adds to the map without clearing it. "|A-1|B-2" splits into an empty piece, which is
    /// skipped, then A = 1 and B = 2; a repeated key keeps its last value.
    /// </summary>
    private static void Split(string text, Dictionary<string, string> map)
    {
        if (string.IsNullOrEmpty(text))
            return;
        foreach (string piece in text.Split('|'))
        {
            if (piece.Length == 0)
                continue;
            // A piece without '-' is skipped, and text after a second '-' is dropped: "A-1-2"
            // gives A = 1.
            var parts = piece.Split('-');
            if (parts.Length >= 2)
                map[parts[0]] = parts[1];
        }
    }

    /// <summary>
    /// The inverse of Split; an empty map gives an empty string.
    /// </summary>
    private static string Join(Dictionary<string, string> map)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in map)
            sb.Append('|').Append(key).Append('-').Append(value);
        return sb.ToString();
    }

    /// <summary>
    /// The shortest text that reads back to the same float, never in exponent form: entries are cut
    /// at "-", so "1E-05" would break its entry. Values the format cannot carry (negative, NaN,
    /// infinite; the game makes none for times or colours) are written as 0.
    /// </summary>
    internal static string Number(float value)
    {
        if (!float.IsFinite(value) || value <= 0f)
            return "0";
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        int e = text.IndexOf('E');
        if (e < 0)
            return text;
        string mantissa = text[..e];
        int exponent = int.Parse(text[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int dot = mantissa.IndexOf('.');
        string digits = dot < 0 ? mantissa : mantissa.Remove(dot, 1);
        int point = (dot < 0 ? mantissa.Length : dot) + exponent;
        if (point <= 0)
            return "0." + new string('0', -point) + digits;
        if (point >= digits.Length)
            return digits + new string('0', point - digits.Length);
        return digits[..point] + "." + digits[point..];
    }

    /// <summary>
    /// Both halves of a split time must pass this, so "35" and "5" are joined as "35.5" while a
    /// field with a sign or a point is not.
    /// </summary>
    private static bool IsDigits(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    /// <summary>
    /// Reads what Number wrote; unreadable text gives 0 instead of an exception.
    /// </summary>
    private static float Parse(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
}
