/*
 * Covers the life of a RewardServerHost: start, stop, restart and failures. A port in use, a
 * non-loopback address, and unusable rules or key make StartAsync throw
 * RewardServerStartException. A store that cannot be opened does not: the host starts, StoreOpened
 * fails, an error line is logged and requests that need the store get 503. Tests use RunningServer
 * where its defaults will do, and call RewardServerHost directly where they need their own options
 * or a second start.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using HexPop.RewardServer.Storage;
using Microsoft.Data.Sqlite;

namespace HexPop.RewardServer.Tests;

public sealed class RewardServerHostTests
{
    [Fact]
    public async Task Port_already_in_use_fails_with_a_start_exception_naming_the_address()
    {
        // Port 0 lets the system pick a free port. The listener stays open for the whole test, so
        // the port is still taken during the start below.
        using var occupant = new TcpListener(IPAddress.Loopback, 0);
        occupant.Start();
        int port = ((IPEndPoint)occupant.LocalEndpoint).Port;
        using var folder = new TempFolder();

        var error = await Assert.ThrowsAsync<RewardServerStartException>(
            () => RewardServerHost.StartAsync(RunningServer.Options(folder.Path, port: port)));

        Assert.Contains($"127.0.0.1:{port}", error.Message);
        // The failed attempt leaves nothing behind that blocks a later start.
        await using RewardServerHost retry = await RewardServerHost.StartAsync(RunningServer.Options(folder.Path));
        // The retry uses the same folder, so a database left locked by the failed start would show
        // up here.
        Assert.NotEqual(port, retry.BaseUrl.Port);
    }

    [Fact]
    public async Task Two_servers_on_free_ports_run_at_once_each_with_its_own_store()
    {
        await using RunningServer first = await RunningServer.StartAsync();
        await using RunningServer second = await RunningServer.StartAsync();

        Assert.Equal("127.0.0.1", first.Host.BaseUrl.Host);
        Assert.NotEqual(first.Host.BaseUrl.Port, second.Host.BaseUrl.Port);
        Assert.Equal(HttpStatusCode.OK, (await first.PostTrackAsync("""{"__logs__":[{"ev":"one"}]}""")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await second.PostTrackAsync("""{"__logs__":[{"ev":"two"},{"ev":"three"}]}""")).StatusCode);

        // Different counts, one and two, would reveal items that had landed in the other server's
        // store.
        Assert.Equal(1, await first.Host.Store.CountLogItemsAsync());
        Assert.Equal(2, await second.Host.Store.CountLogItemsAsync());
        Assert.Equal(new Uri(first.Host.BaseUrl, "logstores/sdklog/track"), first.Host.TrackUrl);
    }

    [Fact]
    public async Task Stopped_server_stops_answering_and_stopping_again_is_harmless()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/timestamp")).StatusCode);

        await server.Host.StopAsync();
        // The second call must simply return; an exception from it fails the test.
        await server.Host.StopAsync();

        // A new client has no pooled connection to the stopped server, and without a proxy nothing
        // else can answer in its place. The refused connection then surfaces as
        // HttpRequestException.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(new Uri(server.Host.BaseUrl, "timestamp")));
    }

    [Fact]
    public async Task Items_survive_a_restart_on_the_same_database()
    {
        // Declared first and so disposed last, after the restarted host that still uses the
        // database in it.
        using var folder = new TempFolder();
        RewardServerHost host = await RewardServerHost.StartAsync(RunningServer.Options(folder.Path));
        using (var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = host.BaseUrl })
        {
            var request = new HttpRequestMessage(HttpMethod.Post, host.TrackUrl) { Content = new StringContent("""{"__logs__":[{"ev":"kept"}]}""") };
            request.Headers.Add("x-log-apiversion", "0.6.0");
            Assert.Equal(HttpStatusCode.OK, (await client.SendAsync(request)).StatusCode);
        }
        // The first host is stopped before the second opens the same database, so the item read
        // below comes from the file and not from memory.
        await host.StopAsync();

        await using RewardServerHost restarted = await RewardServerHost.StartAsync(RunningServer.Options(folder.Path));
        Assert.Equal("kept", Assert.Single((await restarted.Store.NewestLogItemsAsync(5))).Get("ev"));
    }

    [Fact]
    public async Task Storage_failure_answers_500_in_the_error_shape_and_the_server_keeps_serving()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // A second connection damages the database behind the running server's back. Pooling is
        // off so that disposing it really closes the file.
        using (var connection = new SqliteConnection($"Data Source={server.Host.DatabasePath};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE log_items";
            drop.ExecuteNonQuery();
        }

        HttpResponseMessage response = await server.PostTrackAsync("""{"__logs__":[{"ev":"lost"}]}""");

        Assert.Equal("InternalServerError", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.InternalServerError));
        // The timestamp needs no table, so it shows that the failed request did not take the
        // server down.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/timestamp")).StatusCode);
    }

    [Fact]
    public async Task Non_loopback_address_is_refused_unless_remote_clients_are_allowed()
    {
        using var folder = new TempFolder();
        // IPAddress.Any listens on all interfaces, not just loopback, and the options say nothing
        // about allowing remote clients.
        var options = new RewardServerOptions { BindAddress = IPAddress.Any, DatabasePath = Path.Combine(folder.Path, "server.db") };

        var error = await Assert.ThrowsAsync<RewardServerStartException>(() => RewardServerHost.StartAsync(options));

        Assert.Contains("loopback", error.Message);
    }

    [Fact]
    public async Task Unusable_database_path_is_one_error_line_and_503_in_the_error_form()
    {
        using var folder = new TempFolder();
        // A regular file stands where the path needs a folder, so the database cannot be created
        // whatever rights the test runs with.
        string notAFolder = Path.Combine(folder.Path, "file");
        await File.WriteAllTextAsync(notAFolder, "x");
        var log = new CapturedLog();
        await using RewardServerHost host = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            DatabasePath = Path.Combine(notAFolder, "server.db"),
            LogSink = log,
            QuietLogging = false,
        });

        // StartAsync has already returned; the failure comes through this task. Awaiting it first
        // makes sure that the request below meets a store that has failed and not one still
        // opening.
        await Assert.ThrowsAsync<StoreUnavailableException>(() => host.StoreOpened);
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = host.BaseUrl };
        var request = new HttpRequestMessage(HttpMethod.Post, host.TrackUrl) { Content = new StringContent("""{"__logs__":[{"ev":"a"}]}""") };
        request.Headers.Add("x-log-apiversion", "0.6.0");

        HttpResponseMessage response = await client.SendAsync(request);

        Assert.Equal("ServiceUnavailable", await ErrorBody.ReadCodeAsync(response, HttpStatusCode.ServiceUnavailable));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/timestamp")).StatusCode);
        // The error line must name the path, so that the operator can see which setting is wrong.
        Assert.Contains(log.Lines, line => line.StartsWith("Error ", StringComparison.Ordinal) && line.Contains(notAFolder, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Timestamp_answers_the_server_clock_in_milliseconds()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        // A fixed time with odd milliseconds, 123, would expose an answer rounded to seconds.
        server.Clock.Now = DateTimeOffset.FromUnixTimeMilliseconds(1_773_500_966_123);

        HttpResponseMessage response = await server.Client.GetAsync("/timestamp");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using JsonDocument body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        JsonElement timestamp = Assert.Single(body.RootElement.EnumerateObject(), p => p.Name == "timestamp").Value;
        // The value must be a JSON number; the same digits in a string would fail.
        Assert.Equal(JsonValueKind.Number, timestamp.ValueKind);
        Assert.Equal(1_773_500_966_123, timestamp.GetInt64());
    }
    /// <summary>
    /// The second column is read in three ways: null means no rules file, "missing.json" a path
    /// where no file is, and other text the content of the file. The last column is a piece of the
    /// message that must explain the refusal.
    /// </summary>
    public static TheoryData<string, string?, string, string> RefusedStarts() => new()
    {
        { "missing rules file", "missing.json", SdkRequests.Key, "does not exist" },
        { "rules not JSON", "{", SdkRequests.Key, "not valid JSON" },
        { "item price a number", """{"game_ids":["HexPop"],"config":{"items":[{"name":"g0","value":100,"item_conditions":[]}],"pop_rules":[],"cash_rule":{"name":"cost_total","params":[]},"global_config":{"config_version":"1"}}}""", SdkRequests.Key, "value" },
        { "no game", """{"game_ids":[],"config":{"items":[],"pop_rules":[],"cash_rule":{"name":"cost_total","params":[]},"global_config":{"config_version":"1"}}}""", SdkRequests.Key, "game_ids" },
        { "short key", null, "tooshort", "at least 16" },
    };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public async Task Unusable_rules_or_key_stop_the_start_with_the_reason(string label, string? rules, string key, string reason)
    {
        using var folder = new TempFolder();
        string? rulesPath = rules switch
        {
            null => null,
            "missing.json" => Path.Combine(folder.Path, rules),
            _ => Path.Combine(folder.Path, "rules.json"),
        };
        // Only rules given as content are written; the missing file must stay missing for its case
        // to work.
        if (rules is not null && rules != "missing.json")
            File.WriteAllText(rulesPath!, rules);

        var error = await Assert.ThrowsAsync<RewardServerStartException>(() => RewardServerHost.StartAsync(new RewardServerOptions
        {
            DatabasePath = Path.Combine(folder.Path, "server.db"),
            RulesFilePath = rulesPath,
            SigningKey = key,
        }));

        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{label}: {error.Message}");
        // The message may say what is wrong with the key but must not repeat it.
        Assert.DoesNotContain(key, error.Message);
    }

    [Fact]
    public async Task An_unreachable_postgres_is_one_error_line_without_the_password()
    {
        // Opens a listener to learn a free port and closes it again, so that the connection
        // attempt finds nobody listening there.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var log = new CapturedLog();

        await using RewardServerHost host = await RewardServerHost.StartAsync(new RewardServerOptions
        {
            PostgresConnectionString = $"Host=127.0.0.1;Port={port};Username=u;Password=pw-secret-123;Database=d;Timeout=3",
            LogSink = log,
        });

        // The start itself succeeds with an unreachable database; the failure is reported here, as
        // for an unusable file path.
        var error = await Assert.ThrowsAsync<StoreUnavailableException>(() => host.StoreOpened);
        // Single demands exactly one error line, so repeated reports of the same failure would
        // fail the test.
        string line = Assert.Single(log.Lines, l => l.StartsWith("Error ", StringComparison.Ordinal));
        Assert.Contains("PostgreSQL 127.0.0.1:" + port, line);
        Assert.DoesNotContain("pw-secret-123", line);
        // The exception is checked apart from the log line, because its message can reach other
        // places than this log.
        Assert.DoesNotContain("pw-secret-123", error.Message);
    }
}
