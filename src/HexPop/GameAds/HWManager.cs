using HexPop.Framework;
using HexPop.Platform.Android;
using HexPop.Runtime;

namespace HexPop.GameAds;

/// <summary>Starts the game's ad manager, drives it every frame, and offers the store-rating dialog.</summary>
public sealed class HWManager : SingletonComponent<HWManager>
{
    public const string RateClass = "com.aar.rate.RateUtils";

    /// <summary>Opens the store-rating dialog; meant to be bound to a control. The desktop has no store, so nothing opens.</summary>
    public void OpenRate()
    {
        try
        {
            new JavaClass(RateClass).CallStatic("ShowRate");
        }
        catch (Exception ex)
        {
            Log.Error("OpenRate failed: " + ex.Message);
        }
    }

    protected override void Start()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        AdManager.Instance.Init();
    }

    protected override double NextWorkIn => AdManager.Instance.SecondsUntilDue();

    protected override void Update() => AdManager.Instance.Update();
}
