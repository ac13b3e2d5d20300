using System.Text;
using System.Text.Json;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Rewards;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// The message a client gets for a review body that is not JSON: the line and the byte the parser stopped
/// at (both counted from 1), and the member it stopped in, named only while every name on the way is one
/// the endpoint knows.
/// </summary>
public sealed class JsonSyntaxErrorTests
{
    public static TheoryData<string, string, string> Bodies() => new()
    {
        { "a value cut short", """{"game_id":"g","device_id":tru}""", "The body is not valid JSON at line 1, byte 31, in device_id." },
        { "a trailing comma after a whole member", """{"game_id":"g",}""", "The body is not valid JSON at line 1, byte 16." },
        { "on a later line", "{\n  \"game_id\": \"g\",\n  \"pn\": nul\n}", "The body is not valid JSON at line 3, byte 12, in pn." },
        { "after a nested object closed", """{"cash_info":{"email":"e"},"amount":tru}""", "The body is not valid JSON at line 1, byte 40, in amount." },
        { "inside an object of a list", """{"condition_info":{"achievement":[{"k":1},{"k":tru}]}}""", "The body is not valid JSON at line 1, byte 51, in condition_info.achievement." },
        { "under a member the endpoint does not know", """{"extra":{"email":tru}}""", "The body is not valid JSON at line 1, byte 22." },
        { "under a name that is no valid text", """{"\ud800":{"email":tru}}""", "The body is not valid JSON at line 1, byte 23." },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_message_names_where_the_body_breaks_and_no_name_the_client_made_up(string label, string body, string message)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        JsonException error = Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(bytes).Dispose());

        Assert.True(message == JsonSyntaxError.Describe(bytes, error, ReviewRequest.MemberNames), $"{label}: {JsonSyntaxError.Describe(bytes, error, ReviewRequest.MemberNames)}");
    }
}
