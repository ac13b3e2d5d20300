using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace HexPop.TestSupport;

/// <summary>
/// A test server on 127.0.0.1 and a free port: one request per connection, read and recorded here, then
/// answered by the subclass on the connection's stream. Enough to put the real socket stack under a client.
/// </summary>
public abstract class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<RawHttpRequest> _requests = new();
    private int _count;
    private int _open;

    protected LoopbackHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public IReadOnlyList<RawHttpRequest> Requests => _requests.ToArray();

    /// <summary>Connections still being answered.</summary>
    public int OpenConnections => Volatile.Read(ref _open);

    protected CancellationTokenSource Stopping { get; } = new();

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public void Dispose()
    {
        Stopping.Cancel();
        _listener.Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>Answers request number <paramref name="index"/> (from 0) on <paramref name="stream"/>.</summary>
    protected abstract Task AnswerAsync(NetworkStream stream, RawHttpRequest request, int index);

    private async Task AcceptLoop()
    {
        while (!Stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(Stopping.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            Interlocked.Increment(ref _open);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await RawHttpRequest.ReadAsync(stream);
                _requests.Enqueue(request);
                await AnswerAsync(stream, request, Interlocked.Increment(ref _count) - 1);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The client went away (or stopped reading and hung up), or the server is shutting down.
            }
            finally
            {
                Interlocked.Decrement(ref _open);
            }
        }
    }
}
