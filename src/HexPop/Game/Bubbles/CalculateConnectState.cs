namespace HexPop.Game;

/// <summary>Visit mark of the connectivity search.</summary>
public enum CalculateConnectState
{
    /// <summary>Not visited by the current search.</summary>
    Ready = 0,

    /// <summary>Visited.</summary>
    End = 1,
}
