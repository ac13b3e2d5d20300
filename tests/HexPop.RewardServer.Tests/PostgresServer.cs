using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// A PostgreSQL server of the tests' own: a fresh cluster in a temporary folder, on a free loopback port,
/// with a random password, stopped and removed again on dispose. PostgreSQL refuses to run as root, so
/// under root the cluster belongs to "nobody" and its programs run through runuser. Missing binaries fail
/// the tests that need them, with the reason: a store that is not tested must not pass for one that is.
/// </summary>
public sealed class PostgresServer : IAsyncLifetime
{
    private const string User = "hexpop";
    private const string SystemUser = "nobody";

    // Under root the cluster's owner must reach the folder, which a private TMPDIR may not allow.
    private readonly string _folder = Path.Combine(IsRoot ? "/tmp" : Path.GetTempPath(), "hexpop-pg-" + Guid.NewGuid().ToString("N"));
    private readonly string _password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    private string _bin = "";
    private int _databases;
    private bool _started;

    public int Port { get; private set; }

    private string DataFolder => Path.Combine(_folder, "data");

    private static bool IsRoot => Environment.UserName == "root";

    public async Task InitializeAsync()
    {
        _bin = FindBinaries();
        Directory.CreateDirectory(_folder);
        string passwordFile = Path.Combine(_folder, "pw");
        await File.WriteAllTextAsync(passwordFile, _password);
        if (IsRoot)
            Run("chown", "-R", SystemUser, _folder);

        RunAsOwner("initdb", "-D", DataFolder, "-U", User, "--pwfile", passwordFile, "-A", "scram-sha-256", "-E", "UTF8", "--no-sync", "--locale", "C");
        File.Delete(passwordFile);

        Port = FreePort();
        // No unix socket anyone else could reach, no durability a throw-away cluster does not need.
        RunAsOwner("pg_ctl", "-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60", "start",
            "-o", $"-p {Port} -c listen_addresses=127.0.0.1 -k {_folder} -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200");
        _started = true;
    }

    /// <summary>A connection string to a new, empty database of this server, so tests never see each other's rows.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        string name = "test_" + Interlocked.Increment(ref _databases);
        await using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    public Task DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        if (_started)
            RunAsOwner("pg_ctl", "-D", DataFolder, "-m", "immediate", "-w", "stop");
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        return Task.CompletedTask;
    }

    private string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = User,
        Password = _password,
        Database = database,
        MaxPoolSize = 60,
    }.ToString();

    private static string FindBinaries()
    {
        string[] found = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).ToArray()
            : [];
        if (found.Length == 0)
            throw new InvalidOperationException("PostgreSQL is not installed: no /usr/lib/postgresql/*/bin/initdb. Install the postgresql package (.ci/install does) to run the PostgreSQL store tests.");
        // The newest major version.
        return found.OrderBy(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0).Last();
    }

    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private void RunAsOwner(string program, params string[] arguments)
    {
        string path = Path.Combine(_bin, program);
        if (IsRoot)
            Run("runuser", ["-u", SystemUser, "--", path, .. arguments]);
        else
            Run(path, arguments);
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not finish within 90 s.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}): {error.Result}{output.Result}");
    }
}
