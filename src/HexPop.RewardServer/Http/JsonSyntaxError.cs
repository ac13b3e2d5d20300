using System.Text;
using System.Text.Json;

namespace HexPop.RewardServer.Http;

/// <summary>
/// Says where a body stops being JSON without quoting it: the parser's own message repeats the text
/// from the bad token on, which in a review is the PayPal account and the e-mail. The answer names the
/// line, the byte and the member the fault lies in; a member is named only when it is one the endpoint
/// knows, since any other name is the client's text too.
/// </summary>
internal static class JsonSyntaxError
{
    public static string Describe(ReadOnlySpan<byte> body, JsonException error, IReadOnlySet<string> knownMembers)
    {
        string where = $"line {(error.LineNumber ?? 0) + 1}, byte {(error.BytePositionInLine ?? 0) + 1}";
        string member = MemberAtFault(body, knownMembers);
        return member.Length == 0
            ? $"The body is not valid JSON at {where}."
            : $"The body is not valid JSON at {where}, in {member}.";
    }

    /// <summary>The path of member names open where the reader fails, such as "cash_info.email"; empty at the top.</summary>
    private static string MemberAtFault(ReadOnlySpan<byte> body, IReadOnlySet<string> knownMembers)
    {
        // The name last read at each depth; a value ends it, so a fault after a complete member names none.
        var open = new List<string?>();
        string? pending = null;
        // The reader's defaults are the document parser's (depth 64, no comments), so it fails where the parse did.
        var reader = new Utf8JsonReader(body);
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pending = Known(ref reader, knownMembers);
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        open.Add(pending);
                        pending = null;
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        // The reader allows no end without its start, so there is always one open.
                        open.RemoveAt(open.Count - 1);
                        pending = null;
                        break;
                    default:
                        pending = null;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Where it stopped is what we wanted to know.
        }

        var path = new StringBuilder();
        foreach (string? name in open.Append(pending))
        {
            if (name is null)
                continue;
            // Past a name we do not know, every name is the client's: the path ends at the last known one.
            if (ReferenceEquals(name, Unknown))
                break;
            if (path.Length > 0)
                path.Append('.');
            path.Append(name);
        }
        return path.ToString();
    }

    private static readonly string Unknown = new('?', 1);

    private static string Known(ref Utf8JsonReader reader, IReadOnlySet<string> knownMembers)
    {
        try
        {
            return reader.GetString() is { } name && knownMembers.Contains(name) ? name : Unknown;
        }
        catch (InvalidOperationException)
        {
            // A name that is no valid text.
            return Unknown;
        }
    }
}
