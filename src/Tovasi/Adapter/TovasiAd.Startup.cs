using HexPop.Runtime;

namespace TovasiNS;

// Filled by the adapter: SDK start-up and the per-frame step reach the ads facade only through the
// members below. The facade's constructor (creating its adapter) and the two hooks' bodies
// (InitAdapter -> adapter Init, UpdateAdapter -> adapter Update) live in the adapter's files.
public partial class TovasiAd
{
    private static TovasiAd? _instance;

    /// <summary>Created on first use; ad callbacks may ask for it from the mediation SDK's thread.</summary>
    public static TovasiAd instance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            if (current != null)
            {
                return current;
            }

            var created = new TovasiAd();
            current = Interlocked.CompareExchange(ref _instance, created, null);
            if (current != null)
            {
                return current;
            }

            SingletonRegistry.Register(() => Volatile.Write(ref _instance, null));
            return created;
        }
    }

    /// <summary>Called once by SDK start-up with the configuration in force.</summary>
    public void InitWithConfig(TovasiConfig config) => InitAdapter(config);

    /// <summary>Called every frame by the SDK once start-up has run.</summary>
    public void Update() => UpdateAdapter();

    partial void InitAdapter(TovasiConfig config);

    partial void UpdateAdapter();
}
