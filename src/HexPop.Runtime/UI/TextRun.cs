namespace HexPop.Runtime.UI;

/// <summary>
/// A stretch of a text's displayed characters (<see cref="Text.DisplayText"/>) in one colour. A run without a
/// colour of its own is drawn in the text's colour; use <see cref="Text.GetRunColor"/> for the final colour.
/// </summary>
public readonly record struct TextRun(int Start, int Length, bool HasColor, Color Color);
