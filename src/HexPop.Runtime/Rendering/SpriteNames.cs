namespace HexPop.Runtime;

/// <summary>
/// Every sprite name the desktop backend draws. There is no bitmap art: each name is a shape generated at
/// start-up, so game code and templates refer to these constants rather than to files.
/// </summary>
public static class SpriteNames
{
    /// <summary>Shaded disc: rim about 25% darker, soft highlight upper left, faint drop shadow. Tint it.</summary>
    public const string Bubble = "bubble";

    /// <summary>Flat anti-aliased disc.</summary>
    public const string Circle = "circle";

    /// <summary>Anti-aliased ring (target marker).</summary>
    public const string Ring = "ring";

    /// <summary>Rounded rectangle, radius 28 px, drawn nine-sliced so corners keep their shape.</summary>
    public const string RoundRect = "roundrect";

    /// <summary>Fully rounded capsule for buttons and badges, nine-sliced.</summary>
    public const string Pill = "pill";

    /// <summary>Soft blurred rounded rectangle drawn under panels, nine-sliced.</summary>
    public const string Shadow = "shadow";

    /// <summary>One white pixel: flat fills, bars, masks.</summary>
    public const string White = "white";

    /// <summary>Vertical white-to-transparent ramp for gradients and soft highlights.</summary>
    public const string Gradient = "gradient";

    public const string IconCoin = "icon/coin";
    public const string IconBomb = "icon/bomb";
    public const string IconShuffle = "icon/shuffle";
    public const string IconLock = "icon/lock";
    public const string IconMultiplier = "icon/multiplier";

    /// <summary>Green "$" badge of the cash rewards.</summary>
    public const string IconCash = "icon/cash";
    public const string IconArrowUp = "icon/arrowup";
    public const string IconPlay = "icon/play";
    public const string IconStop = "icon/stop";
    public const string IconPause = "icon/pause";
    public const string IconClose = "icon/close";

    /// <summary>How many colour-blind marks there are: one per bubble colour class (a number's last digit).</summary>
    public const int MarkCount = 10;

    private const string MarkPrefix = "mark/";

    private static readonly string[] MarkNames = Enumerable.Range(0, MarkCount).Select(i => MarkPrefix + i).ToArray();

    private static readonly Dictionary<string, Sprite> Shared = new(StringComparer.Ordinal);

    /// <summary>All names, in the order the backend generates them.</summary>
    public static readonly string[] All =
    [
        Bubble, Circle, Ring, RoundRect, Pill, Shadow, White, Gradient,
        IconCoin, IconBomb, IconShuffle, IconLock, IconMultiplier, IconCash,
        IconArrowUp, IconPlay, IconStop, IconPause, IconClose,
        .. MarkNames,
    ];

    /// <summary>The colour-blind mark of colour class <paramref name="colourClass"/> (0 to 9; other values wrap).</summary>
    public static string Mark(int colourClass) => MarkNames[((colourClass % MarkCount) + MarkCount) % MarkCount];

    /// <summary>
    /// A shared sprite for a name with the size and nine-slice border the backend generates it at, so panels
    /// and pills stretch without distorting their corners. Unknown names get a plain 100 x 100 sprite.
    /// </summary>
    public static Sprite Get(string name)
    {
        if (Shared.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        sprite = name switch
        {
            RoundRect => new Sprite(name, 96f, 96f, 28f),
            Pill => new Sprite(name, 88f, 88f, 44f),
            Shadow => new Sprite(name, 128f, 128f, 48f),
            White => new Sprite(name, 1f, 1f),
            Gradient => new Sprite(name, 4f, 64f),
            Bubble or Circle or Ring => new Sprite(name, 128f, 128f),
            _ when name.StartsWith(MarkPrefix, StringComparison.Ordinal) => new Sprite(name, 64f, 64f),
            _ => new Sprite(name, 96f, 96f),
        };
        Shared[name] = sprite;
        return sprite;
    }
}
