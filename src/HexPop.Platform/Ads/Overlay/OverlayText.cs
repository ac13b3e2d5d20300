using HexPop.Runtime;

namespace HexPop.Platform.Ads.Overlay;

/// <summary>
/// The words the simulated ads show, in the player's language: the host installs its translator (English
/// text in, the player's text out); without one they stay English.
/// </summary>
public static class OverlayText
{
    private static Func<string, string>? translate;

    static OverlayText()
    {
        RegisterReset();
    }

    /// <summary>Bumped whenever the translator changes, so texts made earlier are made again.</summary>
    public static int Version { get; private set; }

    public static Func<string, string>? Translate
    {
        get => translate;
        set
        {
            translate = value;
            Version++;
        }
    }

    private static void RegisterReset() => SingletonRegistry.Register(static () =>
    {
        Translate = null;
        RegisterReset();
    });

    public static string Get(string english) => translate?.Invoke(english) ?? english;

    /// <summary>A translated text with one placeholder "{0}" filled in.</summary>
    public static string Format(string english, string value) => Get(english).Replace("{0}", value, StringComparison.Ordinal);
}
