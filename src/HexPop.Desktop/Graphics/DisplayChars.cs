using System.Text;
using HexPop.Runtime.UI;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The characters a text shows, laid out and drawn as they are held: a string, or a text's character buffer
/// with the revision it had when laid out (the buffer is one object whose characters change under it).
/// </summary>
internal readonly struct DisplayChars
{
    private readonly string? _string;
    private readonly StringBuilder? _buffer;
    private readonly int _revision;

    public DisplayChars(string text)
    {
        _string = text;
    }

    public DisplayChars(StringBuilder buffer, int revision)
    {
        _buffer = buffer;
        _revision = revision;
    }

    /// <summary>The string held, or empty for a buffer.</summary>
    public string String => _string ?? string.Empty;

    /// <summary>The buffer held, or null for a string.</summary>
    public StringBuilder? Buffer => _buffer;

    public int Length => _buffer?.Length ?? _string?.Length ?? 0;

    public char this[int index] => _buffer != null ? _buffer[index] : _string![index];

    public static implicit operator DisplayChars(string text) => new(text);

    /// <summary>A UI text's characters without making a string of a buffered one.</summary>
    public static DisplayChars Of(Text text) => text.CharacterBuffer is { } buffer ? new(buffer, text.Revision) : new(text.DisplayText);

    /// <summary>The same characters for certain: the same string, or the same buffer not changed since.</summary>
    public bool Same(in DisplayChars other) =>
        ReferenceEquals(_string, other._string) && ReferenceEquals(_buffer, other._buffer) && _revision == other._revision;

    /// <summary>Appends characters <paramref name="start"/> on, <paramref name="length"/> of them, to <paramref name="to"/>.</summary>
    public void CopyTo(StringBuilder to, int start, int length)
    {
        if (_buffer != null)
        {
            to.Append(_buffer, start, length);
        }
        else
        {
            to.Append(_string, start, length);
        }
    }
}
