/*
 * Runs the built game as a real process and follows the server process it starts. WaitForServer
 * takes the server's address and process id from the game's output; the tests then send HTTP
 * requests to that address and watch the id under /proc to see when the process ends. Between them
 * they cover a killed game, a normal exit, signed requests and the start-up order in a window.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;

namespace HexPop.EndToEnd.Running;

/// <summary>The game's reference server runs in a process of its own and never outlives the game.</summary>
public sealed partial class EmbeddedServerProcessTests
{
    /// <summary>
    /// An upper bound for each wait, not a delay: the polling loops return as soon as their
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task The_server_answers_at_the_address_the_game_uploads_to_and_ends_when_the_game_is_killed()
    {
        using var game = GameProcess.Start(new[] { "--headless" });
        var (url, pid) = WaitForServer(game);

        // Without a proxy, so that a proxy configured on the machine cannot take over requests
        // meant for the loopback address.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = Patience };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(new Uri(url, "timestamp"))).StatusCode);

        // No chance to clean up: only the end of the pipe tells the server.
        game.Signal("KILL");

        Assert.True(WaitUntilGone(pid, Patience), "the server outlived the killed game\n" + game.Describe());
    }

    [Fact]
    public void A_game_that_ends_normally_has_stopped_its_server_by_the_time_it_exits()
    {
        using var game = GameProcess.Run(new[] { "--headless", "--frames", "60" });

        Assert.Equal(0, game.ExitCode);
        // The game has already exited here; its captured output still holds the server line.
        var (_, pid) = WaitForServer(game);
        // A zero timeout allows exactly one look, so a server that ends only shortly after the
        // game fails the test.
        Assert.True(WaitUntilGone(pid, TimeSpan.Zero), "the server was still running after the game exited\n" + game.Describe());
        Assert.DoesNotContain("embedded server ended", game.Stdout + game.Stderr);
    }

    /// <summary>
    /// Linux only, because the test reads Unix file permissions and the server's command line under
    /// /proc.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task The_embedded_server_checks_rewards_with_the_install_key_the_game_made_and_nobody_sees_it()
    {
        var data = TempFiles.NewDirectory("data");
        using var game = GameProcess.Start(new[] { "--headless" }, new Dictionary<string, string?> { ["HEXPOP_DATA_DIR"] = data });
        var (url, pid) = WaitForServer(game);
        var keyFile = Path.Combine(data, "reward.key");

        // The game or its server, whichever comes first, creates the file and then writes the key into it.
        var key = string.Empty;
        var deadline = DateTime.UtcNow + Patience;
        // The file can exist while still empty or half written, so its presence is not enough: the
        // loop goes on until the content is a whole key of 18 lowercase letters. If time runs out,
        // the assertion below reports what was read last.
        while (!Regex.IsMatch(key, "^[a-z]{18}$") && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            key = File.Exists(keyFile) ? File.ReadAllText(keyFile) : string.Empty;
        }

        Assert.Matches("^[a-z]{18}$", key);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        // A rule request in the SDK's shape, signed with the key from the player's folder.
        var body = """{"device_id":"d1","idfa":null,"isVPN":"false","timezone":"+0","channel":"organic","device_info":{"country":"US","language":"English","brand":"","model":"m","system":"android","system_ver":"Linux"},"package_info":{"pn":"p","game_version":"gameversion","game_id":"HexPop"},"sdk_version":"v0.0.5","timestamp":"1773500966000"}""";
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = Patience };
        async Task<HttpResponseMessage> PostAsync(string sign)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(url, "v1/rule/get")) { Content = new StringContent(body) };
            request.Headers.Add("sign", sign);
            return await client.SendAsync(request);
        }

        var signed = await PostAsync(Pelio.PelioBase.MD5(body + key));
        // The same digest without the key: it is well formed but must be answered with 401, which
        // shows that the server really uses the key.
        var unsigned = await PostAsync(Pelio.PelioBase.MD5(body));

        Assert.Equal(HttpStatusCode.OK, signed.StatusCode);
        Assert.StartsWith("{\"state\":{\"code\":0", await signed.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.StatusCode);
        // Command lines can be read by other processes, so the key must not be handed to the
        // server as an argument.
        var commandLine = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/cmdline");
        Assert.DoesNotContain(key, commandLine);
        Assert.DoesNotContain(key, game.Stdout + game.Stderr);
    }

    [XFact]
    public async Task A_window_starts_its_server_once_the_first_frame_is_up_and_the_server_answers()
    {
        using var x = Xvfb.Start();
        using var game = GameProcess.Start(
            new[] { "--width", "360", "--height", "640", "--mute", "--frames", "600" },
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
        Assert.True(game.WaitForOutput("window ready", Patience), game.Describe());
        var (url, _) = WaitForServer(game);
        // Taken after WaitForServer, so both messages are already in the text and their positions
        // can be compared.
        var output = game.Stdout;
        Assert.True(output.IndexOf("window ready", StringComparison.Ordinal) < output.IndexOf("embedded server on", StringComparison.Ordinal), game.Describe());

        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = Patience };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(new Uri(url, "timestamp"))).StatusCode);
    }

    private static (Uri Url, int Pid) WaitForServer(GameProcess game)
    {
        Assert.True(game.WaitForOutput("embedded server on", Patience), game.Describe());
        var match = ServerLine().Match(game.Stdout);
        Assert.True(match.Success, game.Describe());
        return (new Uri(match.Groups["url"].Value), int.Parse(match.Groups["pid"].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>True once the process is gone (or only a zombie waiting for whoever adopted it).</summary>
    private static bool WaitUntilGone(int pid, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var stat = "/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat";
            string? text = null;
            try
            {
                text = File.ReadAllText(stat);
            }
            catch (IOException)
            {
            }

            // A stat line reads like "4242 (name) Z 1 ...". The name may itself contain spaces or
            // brackets, so the state letter is found two characters after the last closing
            // bracket. A null text means that the entry could not be read, which counts as gone.
            if (text == null || text[(text.LastIndexOf(')') + 2)..].StartsWith('Z'))
            {
                return true;
            }

            if (DateTime.UtcNow >= deadline)
            {
                return false;
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// The url group keeps its trailing slash, so that relative paths such as "timestamp" are
    /// appended to it.
    /// </summary>
    [GeneratedRegex(@"embedded server on (?<url>http://127\.0\.0\.1:\d+/) \(process (?<pid>\d+)\)")]
    private static partial Regex ServerLine();
}
