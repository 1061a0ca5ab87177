/*
 * Hands RunReport callbacks instead of values, so each field is computed when its callback runs,
 * not when Register is called.
 */
using System.Text.Json.Nodes;
using Kavel.Game.Host;
using Kavel.Game.Texts;

namespace Kavel.Game.Prefs;

/// <summary>The run report's "language", "prefs" and "textErrors" fields.</summary>
public static class PrefsReportFields
{
    public static void Register()
    {
        RunReport.Set("language", static () => JsonValue.Create(PlayerPrefsManager.language.ToString()));
        RunReport.Set("prefs", static () => PrefTable.Snapshot());
        // With no errors this gives an empty array, not null.
        RunReport.Set("textErrors", static () => new JsonArray(TextManager.Errors.Select(e => (JsonNode?)JsonValue.Create(e)).ToArray()));
    }
}
