/*
 * Checks how command-line arguments and environment variables turn into server options, and how
 * the data folder is chosen. The tests hand the parser an argument array and a lookup from
 * variable name to value, so each case decides which variables exist. A parse that works is judged
 * by the fields of its Options; a refused one has null Options and an Error, of which a fragment
 * is compared. The last test also touches the disk, since a signing key can come from a file or
 * from the install's data folder.
 */
using System.Net;

namespace HexPop.RewardServer.Tests;

public sealed class ServerCommandLineTests
{
    /// <summary>
    /// Answers null for each name, which the parser must take as "variable not set".
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void Defaults_listen_on_loopback_with_pages_off()
    {
        CommandLineResult result = ServerCommandLine.Parse([], NoEnvironment);

        RewardServerOptions options = Assert.IsType<RewardServerOptions>(result.Options);
        Assert.Equal(IPAddress.Loopback, options.BindAddress);
        Assert.Equal(5380, options.Port);
        Assert.False(options.AllowRemote);
        Assert.Null(options.DatabasePath);
        Assert.Null(options.OperatorToken);
    }

    [Theory]
    [InlineData("--urls http://localhost:0", "127.0.0.1", 0)]
    [InlineData("--urls=http://[::1]:7001", "::1", 7001)]
    [InlineData("--urls http://0.0.0.0:8080 --allow-remote", "0.0.0.0", 8080)]
    [InlineData("--allow-remote --urls http://*:8081", "0.0.0.0", 8081)]
    public void Urls_give_address_and_port(string args, string address, int port)
    {
        CommandLineResult result = ServerCommandLine.Parse(args.Split(' '), NoEnvironment);

        RewardServerOptions options = Assert.IsType<RewardServerOptions>(result.Options);
        Assert.Equal(IPAddress.Parse(address), options.BindAddress);
        Assert.Equal(port, options.Port);
    }

    [Theory]
    [InlineData("--urls http://0.0.0.0:8080", "--allow-remote")]
    [InlineData("--urls http://192.168.1.20:8080", "--allow-remote")]
    [InlineData("--urls https://127.0.0.1:8443", "http://")]
    [InlineData("--urls http://example.org:80", "IP address")]
    [InlineData("--urls http://127.0.0.1:1;http://127.0.0.1:2", "one listen address")]
    [InlineData("--db", "needs a value")]
    [InlineData("--port 80", "Unknown option")]
    [InlineData("--listen-fd 3 --urls http://127.0.0.1:1", "not both")]
    [InlineData("--listen-fd three", "file descriptor number")]
    public void Refused_command_lines_say_why(string args, string expected)
    {
        // The row "--db" becomes a single argument, so the option ends the line without its value.
        CommandLineResult result = ServerCommandLine.Parse(args.Split(' '), NoEnvironment);

        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void An_inherited_socket_replaces_the_address_and_ignores_the_environment_s()
    {
        var environment = new Dictionary<string, string> { ["HEXPOP_SERVER_URLS"] = "http://0.0.0.0:6000" };

        CommandLineResult result = ServerCommandLine.Parse(["--listen-fd", "7", "--stop-with-stdin"], name => environment.GetValueOrDefault(name));

        RewardServerOptions options = Assert.IsType<RewardServerOptions>(result.Options);
        Assert.Equal(7, options.ListenFileDescriptor);
        Assert.True(result.StopWhenInputEnds);
        Assert.False(ServerCommandLine.Parse([], NoEnvironment).StopWhenInputEnds);
    }

    [Fact]
    public void Environment_fills_what_the_command_line_leaves_out()
    {
        var environment = new Dictionary<string, string>
        {
            ["HEXPOP_SERVER_URLS"] = "http://127.0.0.1:6000",
            ["HEXPOP_SERVER_DB"] = "/data/env.db",
            ["HEXPOP_OPERATOR_TOKEN"] = "from-env",
        };

        // The lookup gives null for names missing from the dictionary. HEXPOP_SERVER_DB is set as
        // well as --db, so the database path shows which of the two wins.
        CommandLineResult result = ServerCommandLine.Parse(["--db", "/data/cli.db"], name => environment.GetValueOrDefault(name));

        RewardServerOptions options = Assert.IsType<RewardServerOptions>(result.Options);
        Assert.Equal(6000, options.Port);
        Assert.Equal("/data/cli.db", options.DatabasePath);
        Assert.Equal("from-env", options.OperatorToken);
    }

    [Theory]
    [InlineData("/tmp/portable", "/xdg", "/tmp/portable")]
    [InlineData(null, "/xdg", "/xdg/HexPop")]
    [InlineData(null, "relative/xdg", "/home/ann/.local/share/HexPop")]
    [InlineData(null, null, "/home/ann/.local/share/HexPop")]
    public void Data_folder_follows_the_override_then_xdg_rules(string? dataDir, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?> { ["HEXPOP_DATA_DIR"] = dataDir, ["XDG_DATA_HOME"] = xdg };

        // The override is used as it stands, while an XDG folder gets HexPop appended. A relative
        // XDG path counts as unset and falls back to .local/share under the home folder. "/unused"
        // must not show up in a Linux result.
        string folder = ServerPaths.ResolveDataFolder(name => environment.GetValueOrDefault(name), isLinux: true, "/home/ann", "/unused");

        Assert.Equal(expected, folder);
    }
    [Fact]
    public void Key_comes_from_a_file_the_environment_or_the_install_and_the_database_may_be_postgres()
    {
        using var folder = new TempFolder();
        string keyFile = Path.Combine(folder.Path, "key");
        // The newline at the end must not become part of the key.
        File.WriteAllText(keyFile, "fromthefileabcdefgh\n");
        // The key variable stays set for the parses that use Env, so the --key-file and
        // --install-key cases also show that an option beats the environment.
        var environment = new Dictionary<string, string>
        {
            ["HEXPOP_SERVER_KEY"] = "fromtheenvironment",
            ["HEXPOP_SERVER_POSTGRES"] = "Host=db;Database=rewards",
            ["HEXPOP_DATA_DIR"] = Path.Combine(folder.Path, "data"),
        };
        string? Env(string name) => environment.GetValueOrDefault(name);

        RewardServerOptions fromFile = ServerCommandLine.Parse(["--key-file", keyFile], Env).Options!;
        RewardServerOptions fromEnvironment = ServerCommandLine.Parse([], Env).Options!;
        RewardServerOptions fromInstall = ServerCommandLine.Parse(["--install-key"], Env).Options!;

        Assert.Equal("fromthefileabcdefgh", fromFile.SigningKey);
        Assert.Equal("fromtheenvironment", fromEnvironment.SigningKey);
        // The expected key comes from a second LoadOrCreate on the folder under HEXPOP_DATA_DIR.
        // The two match when the parse used that folder and the key stays the same between calls.
        Assert.Equal(HexPop.Shared.InstallKey.LoadOrCreate(Path.Combine(folder.Path, "data")), fromInstall.SigningKey);
        Assert.Equal("Host=db;Database=rewards", fromEnvironment.PostgresConnectionString);
        // Having no key from any source is not an error: the options are still built, with a null
        // key.
        Assert.Null(ServerCommandLine.Parse([], NoEnvironment).Options!.SigningKey);
        Assert.Contains("not both", ServerCommandLine.Parse(["--install-key", "--key-file", keyFile], Env).Error);
        // An unreadable key file is refused outright, though HEXPOP_SERVER_KEY could have supplied
        // a key.
        Assert.Contains("cannot be read", ServerCommandLine.Parse(["--key-file", Path.Combine(folder.Path, "missing")], Env).Error);
    }
}
