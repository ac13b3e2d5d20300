namespace TovasiNS;

/// <summary>Runs a mediation callback's body so that nothing thrown in it reaches the network's thread.</summary>
internal static class CallbackGuard
{
    public static void Run(Action body)
    {
        try
        {
            body();
        }
        catch (Exception ex)
        {
            HexPop.Runtime.Log.Error("tovasi: ad callback failed: " + ex);
        }
    }
}
