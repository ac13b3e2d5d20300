/*
 * Plays a short bot game at real time against an in-process reward server and checks the HTTP
 * traffic between the two. The game gets only the relay's address, for rewards and for log uploads
 * alike, so its requests to either pass through RecordingRelay, which forwards them and stores
 * request and answer as an Exchange. The test reads those exchanges once the game has exited and
 * checks the order of calls, the signature, the body's members and the uploaded events. Server,
 * relay and game must start in that order, since each needs the address of the one before.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using HexPop.EndToEnd.Support;
using HexPop.RewardServer;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// A bot game at wall-clock pace against the reference server, with a recording relay in between: what goes
/// on the wire is what a studio's server would see.
/// </summary>
public sealed class RewardWireTests
{
    /// <summary>
    /// Given to the server and the game and used again in the expected hash, so all three must
    /// share this one value.
    /// </summary>
    private const string Key = "wirecheckkeyabcdef";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);

    /// <summary>
    /// Compared as a sequence: a missing, extra or reordered member in the rule request fails the
    /// test.
    /// </summary>
    private static readonly string[] RuleMembers = ["device_id", "idfa", "isVPN", "timezone", "channel", "device_info", "package_info", "sdk_version", "timestamp"];

    [Fact]
    public async Task A_realtime_game_asks_the_time_then_signed_rules_and_uploads_its_start_the_attribution_and_the_open_rewards()
    {
        var folder = TempFiles.NewDirectory("wire");
        await using var server = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "server.db"),
            SigningKey = Key,
        });
        using var relay = new RecordingRelay(server.BaseUrl);

        using var game = GameProcess.Run(
            ["--headless", "--bot", "12", "--seed", "5", "--realtime", "--mute"],
            new Dictionary<string, string?>
            {
                ["HEXPOP_DATA_DIR"] = Path.Combine(folder, "data"),
                ["HEXPOP_REWARD_URL"] = relay.Url.ToString(),
                ["HEXPOP_REWARD_KEY"] = Key,
                ["HEXPOP_LOGSTORE_URL"] = new Uri(relay.Url, "logstores/sdklog/track").ToString(),
                ["HEXPOP_ADS_AUTOCLOSE"] = "1",
            },
            Patience);
        Assert.True(game.ExitCode == 0, game.Describe());

        var exchanges = relay.Exchanges;
        var paths = exchanges.Select(e => e.Path).ToList();
        // IndexOf gives the first match or -1, so "rules > time" with time at 0 or more also
        // proves that a rule request exists.
        var time = paths.IndexOf("/timestamp");
        var rules = paths.IndexOf("/v1/rule/get");
        Assert.True(time >= 0 && rules > time, "time, then rules: " + string.Join(" ", paths));

        var rule = exchanges[rules];
        Assert.Equal("POST", rule.Method);
        // The hash covers the body text exactly as received with the key appended; parsing and
        // rewriting the JSON first would change it.
        Assert.Equal(Pelio.PelioBase.MD5(rule.Body + Key), rule.Sign);
        Assert.Equal(RuleMembers, MemberNames(rule.Body));
        Assert.Equal(HttpStatusCode.OK, rule.Status);
        Assert.StartsWith("{\"state\":{\"code\":0", rule.Answer, StringComparison.Ordinal);

        var items = exchanges.Where(e => e.Path == "/logstores/sdklog/track").SelectMany(e => LogItems(e.Body)).ToList();
        Assert.Contains(items, i => Value(i, "ev") == "game_start");
        Assert.Contains(items, i => Value(i, "ev") == "attr_on");
        Assert.Contains(items, i => Value(i, "ev") == "pelio_open" && Param(i, "is_open") == "1");
    }

    private static string[] MemberNames(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
    }

    private static IEnumerable<JsonElement> LogItems(string body)
    {
        using var document = JsonDocument.Parse(body);
        // Elements belong to the document, which is disposed on return, so each is cloned, and
        // ToList runs the query before that happens.
        return document.RootElement.GetProperty("__logs__").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// Null for a missing member and for one that is not a string: "is_open": 1 gives null,
    /// "is_open": "1" gives "1".
    /// </summary>
    private static string? Value(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // An item's parameters travel as one JSON text in its "value".
    private static string? Param(JsonElement item, string name)
    {
        if (Value(item, "value") is not { } text)
        {
            return null;
        }

        using var document = JsonDocument.Parse(text);
        return Value(document.RootElement, name);
    }

    private sealed record Exchange(string Method, string Path, string? Sign, string Body, HttpStatusCode Status, string Answer);

    /// <summary>An HTTP relay on loopback that passes every request on to the server and keeps both sides.</summary>
    private sealed class RecordingRelay : IDisposable
    {
        /// <summary>
        /// Besides the content type, these are the only request headers copied to the server.
        /// </summary>
        private static readonly string[] Passed = ["sign", "x-log-apiversion", "x-log-bodyrawsize", "x-log-compresstype", "x-log-signaturemethod"];

        private readonly HttpListener _listener = new();
        /// <summary>
        /// No proxy, so loopback traffic goes straight to the server; no redirects followed, so a
        /// 3xx answer is recorded and returned as it came.
        /// </summary>
        private readonly HttpClient _client = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false });
        private readonly Uri _target;
        private readonly List<Exchange> _exchanges = new();
        private readonly Task _loop;

        public RecordingRelay(Uri target)
        {
            _target = target;
            var port = FreePort();
            Url = new Uri("http://127.0.0.1:" + port + "/");
            _listener.Prefixes.Add(Url.ToString());
            _listener.Start();
            // Started after the listener, because ServeAsync ends at once if it finds IsListening
            // false.
            _loop = Task.Run(ServeAsync);
        }

        public Uri Url { get; }

        public List<Exchange> Exchanges
        {
            get
            {
                // Requests are relayed in parallel, so the list is locked and callers get a copy
                // that later additions cannot change.
                lock (_exchanges)
                {
                    return _exchanges.ToList();
                }
            }
        }

        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    // Stopping the listener makes the pending wait throw, which is the normal end
                    // of the loop.
                    return;
                }

                // Not awaited, so a slow answer does not hold up the next request; exchanges are
                // therefore listed in the order they were answered.
                _ = Task.Run(() => RelayAsync(context));
            }
        }

        private async Task RelayAsync(HttpListenerContext context)
        {
            var request = context.Request;
            using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // RawUrl keeps the query string. Without its leading slash, "/v1/rule/get" resolves
            // relative to the target instead of replacing the target's path.
            using var forward = new HttpRequestMessage(new HttpMethod(request.HttpMethod), new Uri(_target, request.RawUrl!.TrimStart('/')));
            if (request.HttpMethod != "GET")
            {
                forward.Content = new StringContent(body, Encoding.UTF8);
                // Replaces the text/plain type that StringContent sets by default.
                forward.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(request.ContentType ?? "application/json");
            }

            foreach (var name in Passed)
            {
                if (request.Headers[name] is { } value)
                {
                    forward.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using var answer = await _client.SendAsync(forward);
            var answerText = await answer.Content.ReadAsStringAsync();
            // Recorded before the answer is sent back, so an exchange whose answer the game has
            // received is already in the list.
            lock (_exchanges)
            {
                _exchanges.Add(new Exchange(request.HttpMethod, request.Url!.AbsolutePath, request.Headers["sign"], body, answer.StatusCode, answerText));
            }

            context.Response.StatusCode = (int)answer.StatusCode;
            var bytes = Encoding.UTF8.GetBytes(answerText);
            context.Response.ContentType = answer.Content.Headers.ContentType?.ToString();
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }

        private static int FreePort()
        {
            using var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            socket.Start();
            // Binding to port 0 makes the system choose a free port; the socket closes on return
            // so the HTTP listener can take that number.
            return ((IPEndPoint)socket.LocalEndpoint).Port;
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
            _client.Dispose();
            _ = _loop;
        }
    }
}
