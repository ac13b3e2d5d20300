namespace HexPop.Framework;

/// <summary>The framework's own exception; only its text-formatting helpers raise it.</summary>
public class OstikException : Exception
{
    public OstikException()
    {
    }

    public OstikException(string message)
        : base(message)
    {
    }
}
