/*
 * Applies keyboard, paste and programmatic edits to the input's text and decides which characters
 * may enter it. A key event goes through ProcessKey to InsertFiltered or ProcessEditKey, and
 * Changed then compares the text with the copy taken beforehand, so one event reports at most one
 * change there. Insert shares InsertFiltered, while text set from code goes through Filter; both
 * ask Accepts about each character. Edits must assign _text before calling MoveCaret, which clamps
 * to the current text length.
 */
using System.Text;
using HexPop.Runtime.Input;

namespace HexPop.Runtime.UI;

public sealed partial class InputField
{
    /// <summary>
    /// The dot and '@' are absent because Accepts limits them by position and count.
    /// </summary>
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~";

    internal void ProcessKey(KeyEvent e)
    {
        if (!IsFocused || !IsInteractable())
        {
            return;
        }

        var before = _text;
        switch (e.Kind)
        {
            case KeyEventKind.Text:
            case KeyEventKind.Paste:
                InsertFiltered(e.Text ?? string.Empty);
                break;
            case KeyEventKind.Key:
                if (!ProcessEditKey(e))
                {
                    // Skipping Changed matters when an OnSubmit handler sets Text: that setter has
                    // already reported, and comparing with the old copy would report again.
                    return;
                }

                break;
        }

        Changed(before);
    }

    /// <summary>Handles one editing key; false when the key ended editing (nothing more to report here).</summary>
    private bool ProcessEditKey(KeyEvent e)
    {
        switch (e.Key)
        {
            case KeyCode.Backspace:
                if (HasSelection)
                {
                    RemoveSelection();
                }
                else if (CaretPosition > 0)
                {
                    _text = _text.Remove(CaretPosition - 1, 1);
                    MoveCaret(CaretPosition - 1);
                }

                break;
            case KeyCode.Delete:
                if (HasSelection)
                {
                    RemoveSelection();
                }
                else if (CaretPosition < _text.Length)
                {
                    // The caret stays put, since the following character slides into its index.
                    _text = _text.Remove(CaretPosition, 1);
                }

                break;
            case KeyCode.Left:
                if (HasSelection && !e.Shift)
                {
                    // An unshifted arrow only collapses the selection: with anchor 2 and caret 5,
                    // left lands on 2 and right on 5.
                    MoveCaret(SelectionStart);
                }
                else
                {
                    MoveCaret(CaretPosition - 1, e.Shift);
                }

                break;
            case KeyCode.Right:
                if (HasSelection && !e.Shift)
                {
                    MoveCaret(SelectionEnd);
                }
                else
                {
                    MoveCaret(CaretPosition + 1, e.Shift);
                }

                break;
            case KeyCode.Home:
                MoveCaret(0, e.Shift);
                break;
            case KeyCode.End:
                MoveCaret(_text.Length, e.Shift);
                break;
            case KeyCode.A when e.Control:
                SelectAll();
                break;
            case KeyCode.Enter:
                DeactivateInputField();
                OnSubmit.Invoke(_text);
                return false;
            case KeyCode.Escape:
                DeactivateInputField();
                return false;
            case KeyCode.Tab:
                var target = e.Shift ? Previous : Next;
                // Without a usable target the focus stays here and the key does nothing.
                if (target != null && target != this && target.IsInteractable())
                {
                    target.ActivateInputField();
                }

                return false;
        }

        return true;
    }

    /// <summary>Replaces the selection with the acceptable characters of <paramref name="s"/>, up to the limit.</summary>
    private void InsertFiltered(string s)
    {
        // Runs before the empty check and the limit, so an empty paste still deletes the
        // selection, and the freed room counts for the new characters.
        RemoveSelection();
        if (s.Length == 0)
        {
            return;
        }

        var sb = new StringBuilder(_text);
        var caret = CaretPosition;
        for (var i = 0; i < s.Length; i++)
        {
            // Existing text on both sides of the caret counts: with limit 5, "xyz" inserted into
            // "abcd" at 2 gives "abxcd".
            if (_characterLimit > 0 && sb.Length >= _characterLimit)
            {
                break;
            }

            var c = s[i];
            // Judged against the text built so far, so "-5-3" into an empty integer field becomes
            // "-53".
            if (Accepts(sb, caret, c))
            {
                sb.Insert(caret, c);
                caret++;
            }
        }

        _text = sb.ToString();
        MoveCaret(caret);
    }

    private void RemoveSelection()
    {
        if (!HasSelection)
        {
            return;
        }

        var start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        MoveCaret(start);
    }

    /// <summary>The acceptable characters of a whole text, cut at the limit (text set from code).</summary>
    private string Filter(string value)
    {
        var sb = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit)
            {
                break;
            }

            if (Accepts(sb, sb.Length, value[i]))
            {
                sb.Append(value[i]);
            }
        }

        // Characters are only ever dropped, so equal length means equal text and the given string
        // can be returned.
        return sb.Length == value.Length ? value : sb.ToString();
    }

    /// <summary>
    /// The index is where the character would land, from 0 to the text length; the character now
    /// there would follow it.
    /// </summary>
    private bool Accepts(StringBuilder text, int at, char c)
    {
        // Single line: line breaks and other control characters never enter the text.
        if (char.IsControl(c))
        {
            return false;
        }

        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                if (char.IsAsciiDigit(c))
                {
                    // Refuses a digit before the minus: 3 typed at the start of "-5" would give
                    // "3-5".
                    return !(at == 0 && text.Length > 0 && text[0] == '-');
                }

                return c == '-' && at == 0 && (text.Length == 0 || text[0] != '-');
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || EmailSymbols.Contains(c))
                {
                    return true;
                }

                if (c == '@')
                {
                    return IndexOf(text, '@') < 0;
                }

                // Checks both neighbours: in "a.b" a dot is refused at 1 and 2 but accepted at 3.
                return c == '.' && (at == 0 || text[at - 1] != '.') && (at >= text.Length || text[at] != '.');
            default:
                return true;
        }
    }

    private static int IndexOf(StringBuilder sb, char c)
    {
        for (var i = 0; i < sb.Length; i++)
        {
            if (sb[i] == c)
            {
                return i;
            }
        }

        return -1;
    }
}
