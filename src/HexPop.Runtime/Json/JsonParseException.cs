namespace HexPop.Runtime.Json;

/// <summary>Malformed JSON text: what was wrong and where (position, line and column).</summary>
public sealed class JsonParseException : FormatException
{
    public JsonParseException(string reason, int position, int line, int column)
        : base($"{reason} at line {line}, column {column} (position {position})")
    {
        Reason = reason;
        Position = position;
        Line = line;
        Column = column;
    }

    /// <summary>The problem, without its location.</summary>
    public string Reason { get; }

    /// <summary>Index of the offending character in the text (the text's length at an unexpected end), from 0.</summary>
    public int Position { get; }

    /// <summary>Line of the offending character, from 1.</summary>
    public int Line { get; }

    /// <summary>Column of the offending character in UTF-16 units, from 1.</summary>
    public int Column { get; }
}
