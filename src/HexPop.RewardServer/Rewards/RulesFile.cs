namespace HexPop.RewardServer.Rewards;

/// <summary>
/// The editable rules file. Read at start (a bad file stops the start) and read again when it changes,
/// checked at most once a second; a bad edit is logged and the last good rules stay in force.
/// </summary>
internal sealed class RulesFile
{
    private static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);

    private readonly string _path;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;
    private readonly object _reload = new();
    private volatile Snapshot _current;

    private RulesFile(string path, TimeProvider clock, ILogger logger, Snapshot first)
    {
        _path = path;
        _clock = clock;
        _logger = logger;
        _current = first;
    }

    public string Path => _path;

    /// <exception cref="InvalidDataException">The file is missing, unreadable or not valid rules.</exception>
    public static RulesFile Load(string path, TimeProvider clock, ILogger logger)
    {
        string full = System.IO.Path.GetFullPath(path);
        (DateTime stamp, long length) = Stamp(full);
        RewardRules rules;
        try
        {
            rules = RewardRules.Parse(File.ReadAllText(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("cannot be read: " + e.Message, e);
        }
        return new RulesFile(full, clock, logger, new Snapshot(rules, stamp, length, clock.GetUtcNow()));
    }

    /// <summary>The rules in force, read again first when the file changed since the last look.</summary>
    public RewardRules Current
    {
        get
        {
            Snapshot current = _current;
            DateTimeOffset now = _clock.GetUtcNow();
            if (now - current.CheckedAt < CheckInterval)
                return current.Rules;

            lock (_reload)
            {
                current = _current;
                if (now - current.CheckedAt < CheckInterval)
                    return current.Rules;
                _current = current = Refresh(current, now);
                return current.Rules;
            }
        }
    }

    private Snapshot Refresh(Snapshot current, DateTimeOffset now)
    {
        try
        {
            (DateTime stamp, long length) = Stamp(_path);
            if (stamp == current.Stamp && length == current.Length)
                return current with { CheckedAt = now };

            RewardRules rules = RewardRules.Parse(File.ReadAllText(_path));
            _logger.LogInformation("Reward rules read again from {Path}", _path);
            return new Snapshot(rules, stamp, length, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Remembered as seen, so a bad edit is reported once and not at every request.
            (DateTime stamp, long length) = TryStamp(_path);
            _logger.LogWarning("Reward rules file {Path} was changed but is not usable ({Message}); the previous rules stay in force", _path, e.Message);
            return current with { Stamp = stamp, Length = length, CheckedAt = now };
        }
    }

    private static (DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
            throw new InvalidDataException("does not exist");
        return (info.LastWriteTimeUtc, info.Length);
    }

    private static (DateTime, long) TryStamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }

    private sealed record Snapshot(RewardRules Rules, DateTime Stamp, long Length, DateTimeOffset CheckedAt);
}
