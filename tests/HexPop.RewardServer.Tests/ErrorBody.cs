/*
 * Gives the server tests one shared check of an error answer, so that they compare only the
 * returned code.
 */
using System.Net;
using System.Text.Json;

namespace HexPop.RewardServer.Tests;

internal static class ErrorBody
{
    /// <summary>Asserts the log service's error shape, exactly {"errorCode", "errorMessage"}, and returns the code.</summary>
    public static async Task<string> ReadCodeAsync(HttpResponseMessage response, HttpStatusCode expectedStatus)
    {
        Assert.Equal(expectedStatus, response.StatusCode);
        using JsonDocument document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        JsonElement root = document.RootElement;
        // Compares names in document order, so an extra, missing or reordered property fails; the
        // message text is free but must not be blank.
        Assert.Equal(["errorCode", "errorMessage"], root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.False(string.IsNullOrWhiteSpace(root.GetProperty("errorMessage").GetString()));
        return root.GetProperty("errorCode").GetString()!;
    }
}
