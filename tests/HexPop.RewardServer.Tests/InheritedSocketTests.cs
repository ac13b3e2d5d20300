/*
 * Tests a server that lives inside another program's arrangements. Two tests hand RewardServerHost
 * a socket by its descriptor, through InheritedOptions, and check that it serves on it or refuses
 * it. The last one runs the real server as a child process and ends its input to see it stop.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// The game's way of running the server: a loopback socket it bound and set listening before the server
/// started, and a standard input whose end stops the server.
/// </summary>
public sealed class InheritedSocketTests
{
    [Fact]
    public async Task Serves_on_the_given_socket_and_leaves_it_to_its_owner()
    {
        using var listener = Listening(IPAddress.Loopback);
        int port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        using var folder = new TempFolder();

        // A request made before the server is up waits in the socket's backlog instead of being refused.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        Task<HttpResponseMessage> early = client.GetAsync($"http://127.0.0.1:{port}/timestamp");
        // The client's request is already under way, so its later 200 shows that the host accepts
        // connections made before it started.
        RewardServerHost host = await RewardServerHost.StartAsync(InheritedOptions(folder, listener));

        Assert.Equal(new Uri($"http://127.0.0.1:{port}/"), host.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, (await early.WaitAsync(TimeSpan.FromSeconds(20))).StatusCode);
        await host.StopAsync();
        // LocalEndPoint throws on a closed socket, so reading it after the stop shows that the
        // host did not close what it was lent.
        Assert.Equal(port, ((IPEndPoint)listener.LocalEndPoint!).Port);
    }

    /// <summary>
    /// The first case is bound to loopback but not listening; the second listens, but on all
    /// interfaces. They fail separate checks, as the expected messages show.
    /// </summary>
    [Theory]
    [InlineData(false, "127.0.0.1", "not a listening TCP socket")]
    [InlineData(true, "0.0.0.0", "not a loopback address")]
    public async Task Refuses_a_socket_it_must_not_serve_on(bool listen, string address, string expected)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
        if (listen)
            socket.Listen();
        using var folder = new TempFolder();

        var error = await Assert.ThrowsAsync<RewardServerStartException>(() => RewardServerHost.StartAsync(InheritedOptions(folder, socket)));

        Assert.Contains(expected, error.Message);
        // The refusal has to come before the database is opened, so a failed start leaves no file
        // behind.
        Assert.False(File.Exists(Path.Combine(folder.Path, "server.db")));
    }

    [Fact]
    public void The_program_stops_in_order_when_its_standard_input_ends()
    {
        using var folder = new TempFolder();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "HexPop.RewardServer.dll"), "--urls", "http://127.0.0.1:0", "--stop-with-stdin", "--quiet", "--db", Path.Combine(folder.Path, "server.db") },
        };
        using var server = Process.Start(start)!;
        try
        {
            // ReadLine blocks until the server prints its banner, so the input is not closed
            // before startup is done. Port 0 lets the system choose, so only the text before the
            // port is compared.
            string? banner = server.StandardOutput.ReadLine();
            Assert.Contains("reward server on http://127.0.0.1:", banner);
            Assert.False(server.HasExited);

            // Closing the pipe is the end of input that --stop-with-stdin waits for; exit code 0
            // then tells an orderly stop from a crash.
            server.StandardInput.Close();

            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(20)), "the server outlived its input");
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            // Keeps a failed assertion from leaving the child process running.
            if (!server.HasExited)
                server.Kill();
        }
    }

    private static Socket Listening(IPAddress address)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(address, 0));
        socket.Listen();
        return socket;
    }

    /// <summary>
    /// Only the descriptor number is passed on; the Socket object still owns it, so the caller must
    /// keep it alive for as long as the host runs.
    /// </summary>
    private static RewardServerOptions InheritedOptions(TempFolder folder, Socket socket) => new()
    {
        ListenFileDescriptor = (int)socket.Handle,
        DatabasePath = Path.Combine(folder.Path, "server.db"),
    };
}
