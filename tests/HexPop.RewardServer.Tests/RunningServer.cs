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

    public static async Task<RunningServer> StartAsync(string? operatorToken = null)
    {
        var folder = new TempFolder();
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 14, 15, 9, 26, 535, TimeSpan.Zero));
        try
        {
            RewardServerHost host = await RewardServerHost.StartAsync(Options(folder.Path, operatorToken, clock));
            return new RunningServer(host, folder, clock);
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
