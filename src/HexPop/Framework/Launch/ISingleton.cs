namespace HexPop.Framework;

/// <summary>Common base of every plain-class singleton; it carries no state of its own.</summary>
public class ISingleton
{
    public ISingleton()
    {
    }
}
