using HexPop.Framework.Playtime;
using HexPop.Runtime.Storage;

namespace HexPop.Framework.Persistence;

/// <summary>
/// Stored values whose text is made off the frame thread: the periodic save's changed doubles and the play
/// clock's upload date, each a new string when formatted. Noting one costs no garbage (the latest value per
/// key, in a table sized for a game's keys); <see cref="Flush"/> formats them and hands them to the store,
/// on the save's worker before its disk write, or at once before a save made on the frame thread. The store
/// keeps changes in memory until it saves, so a value flushed just before the save is as durable as one
/// handed over at once.
/// </summary>
internal static class DeferredTexts
{
    private const int ExpectedKeys = 32;

    private static readonly object gate = new();
    private static readonly Dictionary<string, Pending> pending = new(ExpectedKeys, StringComparer.Ordinal);

    // The doubles as last handed to the store, with their text: one that is unchanged, and still stored as
    // that text, is not formatted again at every save.
    private static readonly Dictionary<string, (double Value, string Text)> written = new(ExpectedKeys, StringComparer.Ordinal);

    /// <summary>Values waiting for the next flush.</summary>
    public static int Count
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>A buffered double for the next flush, unless the store already holds it as written last.</summary>
    public static void Double(string key, double value)
    {
        lock (gate)
        {
            if (!pending.ContainsKey(key) && written.TryGetValue(key, out var last) && last.Value.Equals(value)
                && string.Equals(Settings.GetString(key), last.Text, StringComparison.Ordinal))
            {
                return;
            }

            pending[key] = new Pending(value, default, false);
        }
    }

    /// <summary>A date for the next flush, in the text dates are stored in.</summary>
    public static void Date(string key, DateTime value)
    {
        lock (gate)
        {
            pending[key] = new Pending(0d, value, true);
        }
    }

    /// <summary>The store holds <paramref name="value"/> as <paramref name="text"/> (read from it): nothing to write until it changes.</summary>
    public static void Seed(string key, double value, string text)
    {
        lock (gate)
        {
            written[key] = (value, text);
        }
    }

    /// <summary>A key deleted: a value waiting for it must not bring it back.</summary>
    public static void Forget(string key)
    {
        lock (gate)
        {
            pending.Remove(key);
            written.Remove(key);
        }
    }

    public static void ForgetAll()
    {
        lock (gate)
        {
            pending.Clear();
            written.Clear();
        }
    }

    /// <summary>Formats every waiting value and hands it to the store; safe on any thread.</summary>
    public static void Flush() => Flush(Settings.Store);

    /// <summary>Formats every waiting value and hands it to <paramref name="store"/>; safe on any thread.</summary>
    public static void Flush(ISettingsStore store)
    {
        lock (gate)
        {
            foreach (var (key, value) in pending)
            {
                var text = value.IsDate ? TimeMgr.FormatDate(value.Date) : LocalDataBuffer.FormatDouble(value.Number);
                store.SetString(key, text);
                if (!value.IsDate)
                {
                    written[key] = (value.Number, text);
                }
            }

            pending.Clear();
        }
    }

    private readonly record struct Pending(double Number, DateTime Date, bool IsDate);
}
