using HexPop.RewardServer;
using HexPop.Runtime;
using TovasiNS;

namespace HexPop.Hosting;

/// <summary>
/// Starts our reference server on 127.0.0.1 with a free port, so a fresh install uploads its analytics
/// somewhere real, and points the ads SDK at it. A set HEXPOP_LOGSTORE_URL (a studio's own log store) or
/// --no-server skips it. Failing to start is never fatal: the analytics then wait in their queue.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);

    private RewardServerHost? _host;

    private EmbeddedServer()
    {
    }

    public Uri? BaseUrl => _host?.BaseUrl;

    public static EmbeddedServer Start(bool enabled)
    {
        var server = new EmbeddedServer();
        if (!enabled)
        {
            Log.Info("embedded server off (--no-server)");
            return server;
        }

        var remote = Environment.GetEnvironmentVariable(Tovasi.LogStoreUrlVariable);
        if (!string.IsNullOrWhiteSpace(remote))
        {
            Log.Info("analytics go to the log store set by " + Tovasi.LogStoreUrlVariable + "; embedded server not started");
            return server;
        }

        try
        {
            var start = RewardServerHost.StartAsync(new RewardServerOptions { Port = 0, QuietLogging = true });
            if (!start.Wait(StartTimeout))
            {
                Log.Warning("embedded server did not start within " + StartTimeout.TotalSeconds + " s; analytics will wait");
                return server;
            }

            server._host = start.Result;
            Tovasi.LogStoreUrl = server._host.TrackUrl.ToString();
            Log.Info("embedded server on " + server._host.BaseUrl);
        }
        catch (AggregateException ex) when (ex.InnerException is RewardServerStartException start)
        {
            Log.Warning("embedded server not started: " + start.Message + "; analytics will wait in their queue");
        }
        catch (AggregateException ex)
        {
            Log.Warning("embedded server not started: " + ex.InnerException?.Message + "; analytics will wait in their queue");
        }

        return server;
    }

    public void Dispose()
    {
        var host = _host;
        _host = null;
        if (host == null)
        {
            return;
        }

        try
        {
            host.StopAsync().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException ex)
        {
            Log.Warning("embedded server stop: " + ex.InnerException?.Message);
        }
    }
}
