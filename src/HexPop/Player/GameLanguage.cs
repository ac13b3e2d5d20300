namespace HexPop.Player;

/// <summary>The languages the game's own texts come in: English (the table's keys) and the table's Chinese column.</summary>
public enum GameLanguage
{
    English = 0,
    ChineseSimplified = 1,
}
