using System.Net.Http.Headers;
using System.Text;

namespace HexPop.RewardServer.Tests;

/// <summary>A real server on 127.0.0.1 with a free port, its own database in a temporary folder, and a client.</summary>
internal sealed class RunningServer : IAsyncDisposable
{
    public const string TrackPath = "/logstores/sdklog/track";

    private readonly TempFolder _folder;

    private RunningServer(RewardServerHost host, TempFolder folder, ManualClock clock)
    {
        Host = host;
        _folder = folder;
        Clock = clock;
        Client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = host.BaseUrl };
    }

    public RewardServerHost Host { get; }
    public ManualClock Clock { get; }
    public HttpClient Client { get; }

    /// <summary>Where a test may put files of its own (a rules file to edit); removed with the server.</summary>
    public string Folder => _folder.Path;

    /// <summary>Every line the server logged, warnings and information alike.</summary>
    public CapturedLog Log { get; private set; } = new();

    /// <param name="configure">Changes to the options, given the server's folder (a rules file, PostgreSQL).</param>
    public static async Task<RunningServer> StartAsync(string? operatorToken = null, Func<RewardServerOptions, string, RewardServerOptions>? configure = null)
    {
        var folder = new TempFolder();
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 14, 15, 9, 26, 535, TimeSpan.Zero));
        var log = new CapturedLog();
        try
        {
            RewardServerOptions options = Options(folder.Path, operatorToken, clock);
            options = configure?.Invoke(options, folder.Path) ?? options;
            RewardServerHost host = await RewardServerHost.StartAsync(new RewardServerOptions
            {
                Port = options.Port,
                DatabasePath = options.DatabasePath,
                OperatorToken = options.OperatorToken,
                TimeProvider = options.TimeProvider,
                SigningKey = options.SigningKey,
                RulesFilePath = options.RulesFilePath,
                PostgresConnectionString = options.PostgresConnectionString,
                QuietLogging = false,
                LogSink = log,
            });
            try
            {
                // Tests start from an open database; opening it is tested on its own.
                await host.StoreOpened;
            }
            catch
            {
                await host.DisposeAsync();
                throw;
            }
            return new RunningServer(host, folder, clock) { Log = log };
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    public static RewardServerOptions Options(string folder, string? operatorToken = null, TimeProvider? clock = null, int port = 0) => new()
    {
        Port = port,
        DatabasePath = Path.Combine(folder, "server.db"),
        OperatorToken = operatorToken,
        TimeProvider = clock ?? TimeProvider.System,
        SigningKey = SdkRequests.Key,
    };

    /// <summary>Posts a body the way the analytics client does: version and raw size headers, JSON content type.</summary>
    public Task<HttpResponseMessage> PostTrackAsync(string body) => PostTrackAsync(Encoding.UTF8.GetBytes(body));

    public Task<HttpResponseMessage> PostTrackAsync(byte[] body, string? rawSize = "", string? headerVersion = "0.6.0", string query = "", bool chunked = false)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, TrackPath + query)
        {
            Content = chunked ? new ChunkedContent(body) : new ByteArrayContent(body),
        };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
        if (headerVersion is not null)
            request.Headers.Add("x-log-apiversion", headerVersion);
        if (rawSize is not null)
            request.Headers.Add("x-log-bodyrawsize", rawSize == "" ? body.Length.ToString() : rawSize);
        return Client.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>A body sent without Content-Length, as a streaming client would.</summary>
    private sealed class ChunkedContent(byte[] body) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context) => stream.WriteAsync(body).AsTask();

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
