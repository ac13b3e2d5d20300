/*
 * Turns the program's arguments and an environment lookup into one CommandLineResult. Parse first
 * walks the arguments once, collecting raw strings and flags, then fills what is still null from
 * the environment, loads the signing key and checks the listen address last. The first problem
 * found ends the work, and Fail carries its message back in the result. Parse is not a pure text
 * step: loading the key may read a file, or create one for --install-key.
 */
using System.Globalization;
using System.Net;
using HexPop.Shared;

namespace HexPop.RewardServer;

/// <summary>
/// What the standalone program was asked to do: run with these options, show help, or fail with a message;
/// <paramref name="StopWhenInputEnds"/> ties the server's life to whoever holds its standard input.
/// </summary>
internal sealed record CommandLineResult(RewardServerOptions? Options, bool ShowHelp, string? Error, bool StopWhenInputEnds = false);

/// <summary>
/// Options of the standalone server: the command line first, then HEXPOP_* environment variables, then
/// defaults (http://127.0.0.1:5380, the user's data folder).
/// </summary>
internal static class ServerCommandLine
{
    /// <summary>
    /// The last choice for the listen address, after --urls and HEXPOP_SERVER_URLS. Usage spells
    /// the same address out by hand, so a change here has to be made there too.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5380";

    /// <summary>
    /// Plain text that nothing ties to the switch in Parse: an option added or renamed there must
    /// be edited here as well.
    /// </summary>
    public const string Usage = """
        Usage: HexPop.RewardServer [options]
          --urls URL             where to listen, http://ADDRESS:PORT (env HEXPOP_SERVER_URLS; default http://127.0.0.1:5380).
                                 ADDRESS is an IP address or localhost; PORT 0 picks a free port.
          --allow-remote         allow a non-loopback ADDRESS such as 0.0.0.0 (refused otherwise).
          --listen-fd N          serve on an inherited socket, already bound and listening, instead of --urls
                                 (the game starts its embedded server this way; no start-up line then).
          --stop-with-stdin      stop when standard input ends: started through a pipe, the server ends with
                                 the program that started it, however that program ends.
          --db PATH              SQLite database file (env HEXPOP_SERVER_DB; default server.db in the data folder).
          --operator-token TOKEN token for the operator pages (env HEXPOP_OPERATOR_TOKEN; prefer the
                                 environment: a command line is visible to other local users). Unset = pages off.
          --rules PATH           reward rules file (env HEXPOP_SERVER_RULES; default reward-rules.json beside the server).
          --key-file PATH        file holding the key of the cash-reward SDK's request signature (env
                                 HEXPOP_SERVER_KEY holds the key itself). Without a key the rule and review
                                 endpoints are off.
          --install-key          use this install's own key in the data folder, created on first use (the
                                 game starts its embedded server this way).
          --postgres CONNECTION  PostgreSQL connection string instead of the SQLite file (env
                                 HEXPOP_SERVER_POSTGRES; prefer the environment, it may hold a password).
          --quiet                log warnings and errors only.
          --help                 show this text.
        """;

    /// <summary>
    /// Options is filled only on full success; for help or a failure it is null, so a caller has to
    /// look at ShowHelp and Error first. The environment comes in as a function, so the lookup can
    /// be replaced without touching the process's real variables.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // Null means "not given", which the ??= steps below rely on. An empty value is refused in
        // the loop and so never lands here.
        string? urls = null, db = null, token = null, rules = null, listenFd = null, keyFile = null, postgres = null;
        bool allowRemote = false, quiet = false, stopWithInput = false, installKey = false;

        for (int i = 0; i < args.Count; i++)
        {
            // Splits "--name=value" at the first equals sign only, so the value may hold more of
            // them: "--postgres=Host=a;Port=1" gives the name "--postgres" and the value
            // "Host=a;Port=1". Without an equals sign IndexOf is -1 and the whole argument stays
            // the name.
            string arg = args[i];
            string name = arg, inlineValue = "";
            bool hasInline = false;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
                hasInline = true;
            }

            switch (name)
            {
                // Help wins over whatever follows it, but a bad argument before it has already
                // returned its own failure.
                case "--help" or "-h":
                    return new CommandLineResult(null, true, null);
                case "--allow-remote":
                    allowRemote = true;
                    break;
                case "--quiet":
                    quiet = true;
                    break;
                case "--stop-with-stdin":
                    stopWithInput = true;
                    break;
                case "--install-key":
                    installKey = true;
                    break;
                case "--urls" or "--db" or "--operator-token" or "--rules" or "--listen-fd" or "--key-file" or "--postgres":
                    // ++i consumes the next argument, so the loop does not read the value as an
                    // option of its own. A missing value at the end of the list and an empty one
                    // ("--db=") both end in the failure below.
                    string? value = hasInline ? inlineValue : (i + 1 < args.Count ? args[++i] : null);
                    if (string.IsNullOrEmpty(value))
                        return Fail($"{name} needs a value.");
                    // A repeated option overwrites the earlier value, so the last one counts. The
                    // final else stands for --rules: a new name in the case label needs its own
                    // test here, or its value would end up as the rules path.
                    if (name == "--urls") urls = value;
                    else if (name == "--db") db = value;
                    else if (name == "--operator-token") token = value;
                    else if (name == "--listen-fd") listenFd = value;
                    else if (name == "--key-file") keyFile = value;
                    else if (name == "--postgres") postgres = value;
                    else rules = value;
                    break;
                default:
                    return Fail($"Unknown option {arg}.");
            }
        }

        int? descriptor = null;
        if (listenFd != null)
        {
            // Only an explicit --urls clashes with the socket; the environment variable is passed
            // over further down without an error.
            if (urls != null)
                return Fail("Give --urls or --listen-fd, not both.");
            // NumberStyles.None takes digits alone: "3" passes, while "-1", "+3", " 3" and numbers
            // too large for an int are refused.
            if (!int.TryParse(listenFd, NumberStyles.None, CultureInfo.InvariantCulture, out int parsedFd))
                return Fail($"--listen-fd needs a file descriptor number, not {listenFd}.");
            descriptor = parsedFd;
        }

        // An inherited socket already has its address; HEXPOP_SERVER_URLS is for the server's own bind.
        urls ??= descriptor != null ? "http://127.0.0.1:0" : NonEmpty(environment("HEXPOP_SERVER_URLS")) ?? DefaultUrl;
        // The environment is asked only when the option was absent. What neither of them sets
        // stays null in the options.
        db ??= NonEmpty(environment("HEXPOP_SERVER_DB"));
        token ??= NonEmpty(environment("HEXPOP_OPERATOR_TOKEN"));
        rules ??= NonEmpty(environment("HEXPOP_SERVER_RULES"));
        postgres ??= NonEmpty(environment("HEXPOP_SERVER_POSTGRES"));

        if (installKey && keyFile != null)
            return Fail("Give --install-key or --key-file, not both.");
        string? key;
        try
        {
            // The order is --install-key, then --key-file, then the environment, so either option
            // overrides HEXPOP_SERVER_KEY. Trim drops the line break an editor leaves at the end
            // of a key file, which would otherwise become part of the key.
            key = installKey
                ? InstallKey.LoadOrCreate(UserDataFolder.Resolve(environment, OperatingSystem.IsLinux(),
                    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)))
                : keyFile != null ? File.ReadAllText(keyFile).Trim()
                : NonEmpty(environment("HEXPOP_SERVER_KEY"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message names the file, never its content.
            return Fail($"The signing key cannot be read: {e.Message}");
        }

        if (!TryParseUrl(urls, out IPAddress? address, out int port, out string? urlError))
            return Fail(urlError);
        if (!IPAddress.IsLoopback(address) && !allowRemote)
            return Fail($"{urls} is not a loopback address; pass --allow-remote to listen for other machines.");

        return new CommandLineResult(new RewardServerOptions
        {
            BindAddress = address,
            Port = port,
            AllowRemote = allowRemote,
            DatabasePath = db,
            OperatorToken = token,
            RulesFilePath = rules,
            SigningKey = key,
            PostgresConnectionString = postgres,
            QuietLogging = quiet,
            ListenFileDescriptor = descriptor,
        }, false, null, stopWithInput);
    }

    /// <summary>
    /// Address and error get harmless starting values because out parameters must be set on each
    /// return; address and port mean something only when the result is true.
    /// </summary>
    private static bool TryParseUrl(string text, out IPAddress address, out int port, out string error)
    {
        address = IPAddress.Loopback;
        port = 0;
        error = "";
        if (text.Contains(';', StringComparison.Ordinal))
        {
            error = "Only one listen address is supported.";
            return false;
        }

        // "*" and "+" are the usual ASP.NET spellings of every address; Uri cannot parse them.
        string normalized = text.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
        if (!Uri.TryCreate(normalized, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttp
            || uri.PathAndQuery != "/" || !string.IsNullOrEmpty(uri.UserInfo))
        {
            error = $"{text} is not of the form http://ADDRESS:PORT (TLS belongs to a reverse proxy in front of this server).";
            return false;
        }

        // Uri fills in 80, the default of http, when the text names no port.
        port = uri.Port;

        // No name lookup happens: localhost keeps the IPv4 loopback address set at the top.
        if (uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        if (!IPAddress.TryParse(uri.Host, out IPAddress? parsed))
        {
            error = $"{uri.Host} is not an IP address or localhost.";
            return false;
        }
        address = parsed;
        return true;
    }

    /// <summary>
    /// A variable set to an empty string counts as unset, so the ?? and ??= chains move on to the
    /// next source.
    /// </summary>
    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static CommandLineResult Fail(string message) => new(null, false, message);
}
