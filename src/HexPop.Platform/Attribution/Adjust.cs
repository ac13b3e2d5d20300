/*
 * Simulates an attribution service that answers once per run. The first start call keeps its
 * configuration and launches a background thread, which waits, stores an attribution and an id,
 * and then invokes the configuration's callback. Until that happens both getters return null, so
 * callers either poll them or rely on the callback. One lock guards the shared state, and a
 * generation counter ties each answer to the run that asked for it.
 */
using HexPop.Runtime;

namespace HexPop.Platform.Attribution;

/// <summary>
/// The Adjust attribution SDK as the game calls it: start with a configuration, the device id and the
/// attribution. The stand-in answers from <see cref="AttributionSettings"/>: a while after the start (wall
/// clock), on a worker thread like Adjust's own, the attribution callback fires and the device id exists.
/// </summary>
public static class Adjust
{
    private static readonly object Gate = new();
    private static AdjustConfig? _config;
    private static AdjustAttribution? _attribution;
    private static string? _adid;
    /// <summary>
    /// Raised by each singleton reset, so a thread still sleeping from an earlier run can tell that
    /// its answer is stale.
    /// </summary>
    private static int _generation;

    static Adjust()
    {
        SingletonRegistry.Register(static () =>
        {
            lock (Gate)
            {
                _config = null;
                _attribution = null;
                _adid = null;
                _generation++;
            }
        });
    }

    public static AdjustConfig? StartedWith
    {
        get
        {
            lock (Gate)
            {
                return _config;
            }
        }
    }

    public static void start(AdjustConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        int generation;
        lock (Gate)
        {
            // Later calls are ignored, even with a different configuration, until a reset clears
            // the field.
            if (_config != null)
            {
                return;
            }

            _config = config;
            generation = _generation;
        }

        // Delay and outcome are fixed here, on the caller's thread; the campaign texts are read
        // only when the answer is built.
        var delay = AttributionSettings.DelaySeconds;
        var outcome = AttributionSettings.Outcome;
        // A background thread does not keep the process alive while it sleeps.
        var thread = new Thread(() => Answer(config, generation, delay, outcome)) { IsBackground = true, Name = "Adjust stand-in" };
        thread.Start();
    }

    /// <summary>The install's Adjust id; null until Adjust has answered.</summary>
    public static string? getAdid()
    {
        lock (Gate)
        {
            return _adid;
        }
    }

    public static AdjustAttribution? getAttribution()
    {
        lock (Gate)
        {
            return _attribution;
        }
    }

    /// <summary>The attribution the stand-in reports for <paramref name="outcome"/>.</summary>
    public static AdjustAttribution BuildAttribution(AttributionOutcome outcome) => outcome == AttributionOutcome.NonOrganic
        ? new AdjustAttribution
        {
            trackerToken = "abc123",
            trackerName = AttributionSettings.MediaSource + "::" + AttributionSettings.Campaign,
            network = AttributionSettings.MediaSource,
            campaign = AttributionSettings.Campaign,
            adgroup = AttributionSettings.Adgroup,
            creative = AttributionSettings.Creative,
        }
        : new AdjustAttribution { trackerToken = "organic", trackerName = "Organic", network = "Organic", campaign = string.Empty, adgroup = string.Empty, creative = string.Empty };

    private static void Answer(AdjustConfig config, int generation, double delay, AttributionOutcome outcome)
    {
        if (delay > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(delay));
        }

        // Both getters stay null on this path and the callback is not invoked.
        if (string.IsNullOrEmpty(config.AppToken) || outcome == AttributionOutcome.Failure)
        {
            Log.Warning("Adjust: no attribution (" + (string.IsNullOrEmpty(config.AppToken) ? "empty app token" : "request failed") + ")");
            return;
        }

        var attribution = BuildAttribution(outcome);
        lock (Gate)
        {
            // Started at generation 0 and reset during the sleep, the counter is 1, so nothing is
            // stored or reported.
            if (generation != _generation)
            {
                return;
            }

            _attribution = attribution;
            _adid = AttributionIds.AdjustStyle();
        }

        // Runs after the lock is released, so a slow handler does not block the getters; an
        // exception escaping this thread would end the process.
        try
        {
            config.AttributionChanged?.Invoke(attribution);
        }
        catch (Exception ex)
        {
            Log.Error("Adjust: attribution callback failed: " + ex);
        }
    }
}
