/*
 * Turns the argument list into an AppOptions, driven by one table of options. Parse looks up each
 * argument in the table, finds its value and runs the entry's Apply, which checks the text through
 * one of the helpers below and stores the result. Rules between options are checked once all
 * arguments are read. Usage prints the same table, so a new entry is both parsed and listed. The
 * first error throws, and the caller then gets no options at all.
 */
using System.Globalization;
using Kavel.Game.Host;

namespace Kavel.App;

/// <summary>Parses the command line; a bad option or value is a <see cref="CommandLineException"/> with a one-line reason.</summary>
public static class CommandLine
{
    /// <summary>
    /// Value does two jobs: it is the placeholder shown in the help, and null marks an option that
    /// takes no value, whose Apply receives an empty string.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Action<AppOptions, string> Apply);

    /// <summary>
    /// Entries run in command-line order, so a repeated option overwrites its earlier value, except
    /// --pref, which adds to a list. The FpsGiven and WindowGiven flags record that something was
    /// typed even if it equals the default, as with --width 1280. Defaults quoted in the help texts
    /// are copies of those in AppOptions and must be changed along with them.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--help", null, "show this help and exit", (o, _) => o.Help = true),
        new("--headless", null, "run without a window: fixed frame time, no drawing, silence", (o, _) => o.Headless = true),
        new("--scene", "NAME", "start in scene NAME (content/Scenes/NAME.scene.json)", (o, v) => o.Scene = Name(v, "--scene")),
        new("--level", "NAME", "start a level by its scene name, as level selection does", (o, v) => o.Level = Name(v, "--level")),
        new("--seconds", "S", "exit after S seconds of unscaled time", (o, v) => o.Seconds = PositiveDouble(v, "--seconds")),
        new("--fps", "N", "frames per second of game time: headless (default 60), or with a window each frame steps 1/N s whatever the wall clock, for repeatable captures", (o, v) => { o.Fps = PositiveDouble(v, "--fps"); o.FpsGiven = true; }),
        new("--frames", "N", "exit after N frames", (o, v) => o.Frames = PositiveLong(v, "--frames")),
        new("--screenshot", "FILE", "write a PNG of the last frame to FILE on exit (window only)", (o, v) => o.Screenshot = PathValue(v, "--screenshot")),
        new("--input", "FILE", "ride with the input script FILE instead of the devices", (o, v) => o.Input = PathValue(v, "--input")),
        new("--record", "FILE", "record the player's actions to FILE as an input script", (o, v) => o.Record = PathValue(v, "--record")),
        new("--report", "FILE", "write a JSON report of the run to FILE on exit", (o, v) => o.Report = PathValue(v, "--report")),
        new("--data-dir", "DIR", "per-user data folder (default $KAVEL_DATA_DIR, else the XDG data home)", (o, v) => o.DataDir = PathValue(v, "--data-dir")),
        new("--edition", "E", "desktop, mobile or web (default desktop)", (o, v) => o.Edition = EditionValue(v)),
        new("--fullscreen", null, "open the window full screen", (o, _) => { o.Fullscreen = true; o.WindowGiven = true; }),
        new("--width", "W", "window width in pixels (default: as last left, else 1280)", (o, v) => { o.Width = Size(v, "--width"); o.WindowGiven = true; }),
        new("--height", "H", "window height in pixels (default: as last left, else 720)", (o, v) => { o.Height = Size(v, "--height"); o.WindowGiven = true; }),
        new("--pref", "KEY=VALUE", "set a setting before play, as the options would (repeatable; e.g. Language=German, QualitySetting=0)", (o, v) => o.Prefs.Add(Pref(v))),
        // A pad for headless runs, reported under this name as the first connected pad.
        new("--pad", "NAME", "headless: report a connected pad named NAME (e.g. \"Xbox One Controller\")", (o, v) => o.Pad = PadName(v)),
        // The web edition's leaderboard server.
        new("--leaderboard-url", "URL", "the web edition's leaderboard server (default http://127.0.0.1:5080)", (o, v) => o.LeaderboardUrl = ServerUrl(v, "--leaderboard-url")),
        new("--verbose", null, "show the debug lines on the console too (they always go to kavel.log)", (o, _) => o.Verbose = true),
        new("--audio-out", "FILE", "write the final mix to FILE as 16-bit stereo WAV; headless, the sound is then mixed on the game clock instead of skipped", (o, v) => o.AudioOut = PathValue(v, "--audio-out")),
    ];

    /// <summary>Parses <paramref name="args"/>; "--name value" and "--name=value" both work.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        // --help only sets a flag, so a bad argument elsewhere on the line still throws.
        var options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so --pref=Language=German gives --pref and
            // Language=German. Requiring eq > 2 means at least one character of name after the
            // dashes; "--=x" stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Names match exactly, case included, with no abbreviations. The leading dash only
            // picks the message: -h is an unknown option, while a bare word is an unexpected
            // argument.
            var option = Array.Find(Options, o => o.Name == name)
                ?? throw new CommandLineException(arg.StartsWith('-') ? $"unknown option {name} (see --help)" : $"unexpected argument '{arg}' (see --help)");
            string value = "";
            if (option.Value is not null)
            {
                // An inline value may be empty, as in --scene=, and is left for the helper to
                // refuse. A following argument that starts with "--" is not taken, so --scene
                // --headless reports a missing value; a path starting that way needs the '=' form.
                // A single dash does pass, so --seconds -5 reaches PositiveDouble and is refused
                // there. Taking the next argument also advances i, or it would be parsed again as
                // an option.
                if (inline is not null)
                    value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    value = args[++i];
                else
                    throw new CommandLineException($"{name} needs a value {option.Value}");
            }
            else if (inline is not null)
                throw new CommandLineException($"{name} takes no value");
            option.Apply(options, value);
        }
        // These checks wait until the loop is done, so the order of the arguments makes no
        // difference.
        if (options.Scene is not null && options.Level is not null)
            throw new CommandLineException("--scene and --level cannot be used together");
        if (options.Screenshot is not null && options.Headless)
            throw new CommandLineException("--screenshot needs a window; drop --headless");
        if (options.Input is not null && options.Record is not null)
            throw new CommandLineException("--input and --record cannot be used together");
        return options;
    }

    /// <summary>The --help text.</summary>
    public static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine("Kavel 2 — mountain-bike freeride and tricks.");
        w.WriteLine();
        w.WriteLine("usage: ./play [options]");
        w.WriteLine();
        // Padding to 20 never cuts: "--leaderboard-url URL" is 21 characters long and pushes its
        // help text one column to the right.
        foreach (var o in Options)
            w.WriteLine($"  {(o.Name + (o.Value is null ? "" : " " + o.Value)),-20} {o.Help}");
        w.WriteLine();
        w.WriteLine("With no options the game opens its window at the start-up scene.");
        return w.ToString();
    }

    /// <summary>
    /// The name becomes part of a scene file's path, so the allowed characters leave out '/' and
    /// '.'. Whether the scene exists is only found out when GameApp loads it.
    /// </summary>
    private static string Name(string v, string option)
    {
        if (v.Length == 0 || v.Length > 100 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            throw new CommandLineException($"{option} expects a scene name of letters, digits, '_' or '-', got '{v}'");
        return v;
    }

    /// <summary>
    /// Checks for emptiness only; a path that cannot be used shows up when the file is opened.
    /// </summary>
    private static string PathValue(string v, string option) =>
        v.Length == 0 ? throw new CommandLineException($"{option} needs a path") : v;

    /// <summary>
    /// The invariant culture makes 0.5 read the same whatever the system's decimal sign. Exponents
    /// such as 1e3 are accepted; NaN fails d &gt; 0, and infinity fails IsFinite.
    /// </summary>
    private static double PositiveDouble(string v, string option) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && double.IsFinite(d)
            ? d
            : throw new CommandLineException($"{option} expects a positive number, got '{v}'");

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", " 5" and "1,000" are refused. A number too
    /// large for long fails to parse and gets the same message as 0.
    /// </summary>
    private static long PositiveLong(string v, string option) =>
        long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{option} expects a positive whole number, got '{v}'");

    /// <summary>
    /// Digits only, with both limits included: 160 passes and 159 does not.
    /// </summary>
    private static int Size(string v, string option) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 160 and <= 16384
            ? n
            : throw new CommandLineException($"{option} expects a size in pixels from 160 to 16384, got '{v}'");

    /// <summary>
    /// Rejects a missing '=' (index -1) and an empty key (index 0) in one test. The value may be
    /// empty or contain '=' itself: A=b=c gives key A and value b=c.
    /// </summary>
    private static (string Key, string Value) Pref(string v)
    {
        int eq = v.IndexOf('=');
        if (eq <= 0)
            throw new CommandLineException($"--pref expects KEY=VALUE, got '{v}'");
        string key = v[..eq], value = v[(eq + 1)..];
        // Check gives a reason when it objects and null otherwise, so a bad setting stops the
        // program here, before GameApp applies the list.
        if (Kavel.Game.Prefs.PrefTable.Check(key, value) is { } reason)
            throw new CommandLineException("--pref " + reason);
        return (key, value);
    }

    /// <summary>
    /// The scheme test is needed as well as the parse, because on Linux a plain path such as /tmp
    /// parses as an absolute file address. The result is the text as typed, less any trailing
    /// slashes, not the form Uri normalises it to.
    /// </summary>
    private static string ServerUrl(string v, string option)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            throw new CommandLineException($"{option} expects an http:// or https:// address without query or user name, got '{v}'");
        return v.TrimEnd('/');
    }

    /// <summary>
    /// Matching is case-sensitive, so "Web" is refused.
    /// </summary>
    private static Edition EditionValue(string v) => v switch
    {
        "desktop" => Edition.Desktop,
        "mobile" => Edition.Mobile,
        "web" => Edition.Web,
        _ => throw new CommandLineException($"--edition expects desktop, mobile or web, got '{v}'"),
    };

    /// <summary>
    /// Spaces are allowed, control characters are not. Unlike the other messages, this one leaves
    /// the value out, so control characters are not echoed to the console.
    /// </summary>
    private static string PadName(string v) =>
        v.Length is > 0 and <= 200 && !v.Any(char.IsControl) ? v : throw new CommandLineException("--pad needs a pad name of 1 to 200 printable characters");
}
