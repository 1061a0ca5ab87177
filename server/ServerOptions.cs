/*
 * Builds the server's settings from command-line options and environment variables. Parse walks
 * the arguments first, then reads the environment, refuses combinations that contradict each
 * other, and last fills in the default database path. Anything it refuses surfaces as an
 * ArgumentException whose message is meant to be shown to the user. The values are checked only
 * for form and range here; files and addresses are not opened or resolved.
 */
using System.Globalization;

namespace Kavel.Server;

/// <summary>What the server's command line and environment asked for.</summary>
/// <remarks>
/// Secrets never come from the command line, where any user can read them from the process list:
/// the PostgreSQL connection string is read from <see cref="PostgresVariable"/> and a PKCS#12
/// certificate's password from <see cref="CertPasswordVariable"/>.
/// </remarks>
public sealed class ServerOptions
{
    public const string PostgresVariable = "KAVEL_LB_POSTGRES";
    public const string CertPasswordVariable = "KAVEL_LB_CERT_PASSWORD";
    public const string PrivateKeyVariable = "KAVEL_LB_PRIVATE_KEY";
    public const int DefaultPort = 5080;

    public bool Help { get; set; }
    public string Host { get; set; } = "127.0.0.1";
    /// <summary>
    /// Port 0 lets the system choose a free port, which the start-up line then reports.
    /// </summary>
    public int Port { get; set; } = DefaultPort;
    /// <summary>
    /// Null only until Parse ends. It then holds a path even when PostgreSQL is in use, so test
    /// PostgresConnection to learn which store applies.
    /// </summary>
    public string? Database { get; set; }
    /// <summary>
    /// A limit of 0 makes ClientRateLimits create no limiter, so requests of that kind are not
    /// counted.
    /// </summary>
    public int PostLimit { get; set; } = 30;
    public int QueryLimit { get; set; } = 600;
    /// <summary>
    /// When set, requests are counted under the last X-Forwarded-For hop, which means something
    /// only if your own proxy appends it.
    /// </summary>
    public bool TrustProxy { get; set; }
    public string? HttpsCert { get; set; }
    public string? HttpsKey { get; set; }

    /// <summary>The PostgreSQL connection string, or null for SQLite.</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>The board's private key text; kept as a setting only, never logged, unused by the protocol.</summary>
    public string? PrivateKey { get; set; }

    /// <summary>
    /// The defaults are written out by hand in this text, so a change to a property's default must
    /// be repeated here.
    /// </summary>
    public static string Usage =>
        """
        usage: ./serve [options]

          --port N           port to listen on (default 5080; 0 picks a free one)
          --host ADDR        address to listen on (default 127.0.0.1)
          --db FILE          SQLite database (default leaderboard.db in the data folder)
          --post-limit N     result posts per client address per minute (default 30, 0 = off)
          --query-limit N    rank and list queries per client address per minute (default 600, 0 = off)
          --trust-proxy      take the client address from X-Forwarded-For (only behind your own proxy)
          --https-cert FILE  serve HTTPS with this certificate (PEM with its key, or PKCS#12)
          --https-key FILE   the PEM private key, when not inside --https-cert
          --help             show this help

        Environment: KAVEL_LB_POSTGRES (a PostgreSQL connection string: store there instead of SQLite),
        KAVEL_LB_CERT_PASSWORD (password of a PKCS#12 certificate), KAVEL_LB_PRIVATE_KEY (the board's
        private key setting), KAVEL_DATA_DIR (the data folder).
        """;

    /// <summary>Parses the arguments and reads the settings from <paramref name="environment"/>.</summary>
    /// <exception cref="ArgumentException">A bad option, with a one-line reason.</exception>
    public static ServerOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Takes the argument after the option and moves i onto it, so the main loop does not
            // read the value as an option: for "--port 8080", i goes from 0 to 1 here and to 2 in
            // the loop. A following argument that starts with "--" counts as a missing value, so
            // "--db --port" is refused. The exception names the current option because the
            // function captures name.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{name} needs a value");
                return args[++i];
            }
            // An option given twice keeps its last value. --help does not end the walk, so later
            // arguments are still checked.
            switch (name)
            {
                case "--help": o.Help = true; break;
                case "--host": o.Host = Value(); break;
                case "--port": o.Port = Number(Value(), name, 0, 65535); break;
                case "--db": o.Database = Value(); break;
                case "--post-limit": o.PostLimit = Number(Value(), name, 0, 1_000_000); break;
                case "--query-limit": o.QueryLimit = Number(Value(), name, 0, 1_000_000); break;
                case "--trust-proxy": o.TrustProxy = true; break;
                case "--https-cert": o.HttpsCert = Value(); break;
                case "--https-key": o.HttpsKey = Value(); break;
                default: throw new ArgumentException($"unknown option {name} (see --help)");
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (o.HttpsKey is not null && o.HttpsCert is null)
            throw new ArgumentException("--https-key needs --https-cert");
        string? pg = environment(PostgresVariable);
        // A blank variable counts as unset, which selects SQLite.
        o.PostgresConnection = string.IsNullOrWhiteSpace(pg) ? null : pg;
        // Must come before the default path is filled in below; after it, Database would never be
        // null and PostgreSQL could not be chosen at all.
        if (o.PostgresConnection is not null && o.Database is not null)
            throw new ArgumentException($"--db and {PostgresVariable} cannot be used together");
        string? key = environment(PrivateKeyVariable);
        o.PrivateKey = string.IsNullOrEmpty(key) ? null : key;
        o.Database ??= Path.Combine(DataFolder(environment), "leaderboard.db");
        return o;
    }

    /// <summary>
    /// Takes the first of KAVEL_DATA_DIR as given, XDG_DATA_HOME plus "kavel2", and
    /// ".local/share/kavel2" under the user's profile folder. An empty variable counts as unset. It
    /// only builds the path and creates no folder.
    /// </summary>
    private static string DataFolder(Func<string, string?> environment)
    {
        string? dir = environment("KAVEL_DATA_DIR");
        if (!string.IsNullOrEmpty(dir))
            return dir;
        string? xdg = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "kavel2");
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-1", "+5" and " 80" are refused along with values
    /// outside min to max, both ends of which are allowed. A number too large for an int fails the
    /// parse and gives the same message.
    /// </summary>
    private static int Number(string v, string option, int min, int max) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw new ArgumentException($"{option} expects a whole number from {min} to {max}, got '{v}'");
}
