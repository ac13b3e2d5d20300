namespace HexPop.Runtime.UI;

/// <summary>What a draw item is, so the backend can switch without type tests.</summary>
public enum UIDrawKind
{
    Image,
    Text,
}
