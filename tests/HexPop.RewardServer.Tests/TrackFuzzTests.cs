/*
 * Builds mutated upload bodies, posts them to a running server from eight workers, and then
 * compares the answers with a second, independent judgement of the same bytes. The bodies are made
 * first, one after another, because a shared Random gives repeatable results only when its draws
 * come in a fixed order. GoodItemCount decides whether a body is good and how many rows it should
 * add. The sum of those counts must equal the rows in the store, so a body stored in part shows up
 * even if its answer looked right.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace HexPop.RewardServer.Tests;

/// <summary>
/// Ten thousand mutated uploads, seeded so a failure replays. Each answer is judged against a plain reading
/// of the body form written here: a good body is stored whole, a bad one leaves no row and is refused in
/// the error form.
/// </summary>
public sealed class TrackFuzzTests
{
    private const int Bodies = 10_000;
    /// <summary>
    /// Replays a run as long as the draws stay the same: one more random.Next in Mutate, or a
    /// changed seed text or fragment list, gives other bodies.
    /// </summary>
    private const int Seed = 20261225;

    [Fact]
    public async Task Fuzzed_bodies_are_stored_whole_or_refused_in_the_error_form()
    {
        await using RunningServer server = await RunningServer.StartAsync();
        var random = new Random(Seed);
        // ToArray makes the bodies here and now, before the workers start. Left lazy, they would
        // be drawn again at each pass.
        byte[][] bodies = Enumerable.Range(0, Bodies).Select(_ => Mutate(random, Seeds[random.Next(Seeds.Length)])).ToArray();
        // A worker writes just the slots whose index it has claimed, so the array needs no lock.
        // The results are read after all workers have ended.
        var outcomes = new (HttpStatusCode Status, string Text)[Bodies];
        // The whole run is bounded; a hung request fails the test instead of stalling CI.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));

        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // claimed index 0.
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < Bodies)
            {
                limit.Token.ThrowIfCancellationRequested();
                using HttpResponseMessage response = await server.PostTrackAsync(bodies[i]);
                outcomes[i] = (response.StatusCode, await response.Content.ReadAsStringAsync(limit.Token));
            }
        }));

        long expectedRows = 0;
        int accepted = 0;
        for (int i = 0; i < Bodies; i++)
        {
            // Null means a bad body. Zero is a good one: {"__logs__":[]} must be answered 200 and
            // adds no row.
            int? items = GoodItemCount(bodies[i]);
            // Shows at most 200 bytes in a failure message. A cut character or invalid bytes turn
            // into replacement characters and do not throw.
            string shown = Encoding.UTF8.GetString(bodies[i][..Math.Min(bodies[i].Length, 200)]);
            if (items is { } count)
            {
                Assert.True(outcomes[i].Status == HttpStatusCode.OK, $"good body refused ({outcomes[i].Status} {outcomes[i].Text}): {shown}");
                Assert.Equal("", outcomes[i].Text);
                expectedRows += count;
                accepted++;
                continue;
            }

            // A bad body must be blamed on the client; a 5xx would mean that it upset the server.
            Assert.True((int)outcomes[i].Status is >= 400 and < 500, $"bad body answered {outcomes[i].Status}: {shown}");
            using JsonDocument error = JsonDocument.Parse(outcomes[i].Text);
            // The error object has exactly these two properties, in this order.
            Assert.Equal(["errorCode", "errorMessage"], error.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        }

        // Both kinds must really occur, or the run shows nothing.
        Assert.InRange(accepted, Bodies / 20, Bodies - Bodies / 20);
        Assert.Equal(expectedRows, await server.Host.Store.CountLogItemsAsync());
    }

    /// <summary>
    /// All four are good bodies, with 1, 2, 4 and 1 items. About a quarter of the draws get no
    /// mutation, which keeps good bodies in the run.
    /// </summary>
    private static readonly string[] Seeds =
    [
        """{"__logs__":[{"value":"{\"passTime\":\"10\"}","ev":"heartbeat","clientTs":"1773500966","logIndex":"3","gameName":"HexPop","deviceId":"d-1","package":"com.hexpop.game","platform":"android"}]}""",
        """{"__topic__":"t","__source__":"127.0.0.1","__tags__":{"sdk":"tovasi"},"__logs__":[{"ev":"ad_load","value":"{\"unitId\":\"u\",\"adtype\":\"reward\"}"},{"ev":"ad_show"}]}""",
        """{"__logs__":[{"ev":"game_start","value":"{\"adtag\":\"\"}","deviceId":"K\u00f6ln \u4e2d\u6587"},{"ev":"a"},{"ev":"b"},{"ev":"c"}]}""",
        """{"__logs__":[{"k":"v"}]}""",
    ];

    /// <summary>
    /// Bits of JSON that tend to break a parser when they land in the wrong place: loose brackets,
    /// half an escape, a lone surrogate escape, a raw tab and a NUL character.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "{}", "[]", "null", "true", "1", "-0.5e9", "\"\"", "\"x\"", ",", ":", "{", "}", "[", "]", "\\", "\\u", "\\ud800", "\"__logs__\"",
        "\"__topic__\":\"t\",", "{\"ev\":\"x\"},", "{},", "\u00e9", "\t", "\u0000",
    ];

    private static byte[] Mutate(Random random, string seed)
    {
        var text = new StringBuilder(seed);
        // The upper bound is exclusive, so there are 0 to 3 mutations. The loop ends early once
        // the text is empty, as there is no position left to change.
        int mutations = random.Next(0, 4);
        for (int m = 0; m < mutations && text.Length > 0; m++)
        {
            int at = random.Next(text.Length);
            switch (random.Next(6))
            {
                case 0:
                    // Removes 1 to 7 characters, clipped at the end of the text.
                    text.Remove(at, Math.Min(text.Length - at, random.Next(1, 8)));
                    break;
                case 1:
                    text.Insert(at, Fragments[random.Next(Fragments.Length)]);
                    break;
                case 2:
                    // Overwrites one character with printable ASCII, 0x20 to 0x7e.
                    text[at] = (char)random.Next(0x20, 0x7f);
                    break;
                case 3:
                    // Cuts the text off here; position 0 leaves an empty body.
                    text.Length = at;
                    break;
                case 4:
                    // Repeats a stretch: duplicate keys and items.
                    int length = Math.Min(text.Length - at, random.Next(1, 40));
                    // The copy goes in front of the stretch it came from: "abc" at 1 with length 2
                    // becomes "abcbc".
                    text.Insert(at, text.ToString(at, length));
                    break;
                default:
                    string whole = text.ToString();
                    // Finds the start of the item list and puts 1 to 4 copies of one fragment
                    // before the first item. "{}" twice gives [{},{},{...}], which is bad because
                    // of the empty items. Without "[{" the text stays as it is.
                    int logs = whole.IndexOf("[{", StringComparison.Ordinal);
                    if (logs >= 0)
                        text.Insert(logs + 1, string.Concat(Enumerable.Repeat(Fragments[random.Next(Fragments.Length)] + ",", random.Next(1, 5))));
                    break;
            }
        }

        byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
        // Now and then a byte that is no UTF-8 at all.
        if (bytes.Length > 0 && random.Next(20) == 0)
            bytes[random.Next(bytes.Length)] = (byte)random.Next(0x80, 0x100);
        return bytes;
    }

    /// <summary>The items of a body the log store should take, or null: an object with __logs__ (and maybe __topic__, __source__, __tags__), items non-empty objects of strings, no key twice.</summary>
    private static int? GoodItemCount(byte[] body)
    {
        // Parse throws JsonException on bad syntax; reading a name or string that is no valid text
        // throws InvalidOperationException. Both mean a bad body, so the catch turns them into
        // null.
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            JsonElement root = document.RootElement;
            // JsonDocument keeps repeated keys and lists them both, so uniqueness has to be
            // checked separately.
            if (root.ValueKind != JsonValueKind.Object || !UniqueKeys(root))
                return null;
            // Stays null when there is no __logs__, which makes such a body bad at the final
            // return.
            int? items = null;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                // A known key whose value has the wrong kind fails its when clause and falls to
                // default, so it is refused like an unknown key.
                switch (property.Name)
                {
                    case "__topic__" or "__source__" when property.Value.ValueKind == JsonValueKind.String:
                        // Read just for the exception it throws on text that cannot be decoded.
                        _ = property.Value.GetString();
                        break;
                    case "__tags__" when StringsOnly(property.Value):
                        break;
                    case "__logs__" when property.Value.ValueKind == JsonValueKind.Array:
                        int count = 0;
                        foreach (JsonElement item in property.Value.EnumerateArray())
                        {
                            // StringsOnly accepts an empty object, so emptiness is tested on its
                            // own. It runs first because EnumerateObject works on objects alone.
                            if (!StringsOnly(item) || !item.EnumerateObject().Any())
                                return null;
                            count++;
                        }
                        items = count;
                        break;
                    default:
                        return null;
                }
            }
            // 4096 items pass and 4097 do not. A null count fails the comparison and is returned
            // as null.
            return items is > 4096 ? null : items;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool StringsOnly(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object || !UniqueKeys(element))
            return false;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String)
                return false;
            _ = property.Value.GetString(); // throws on a lone surrogate
        }
        return true;
    }

    private static bool UniqueKeys(JsonElement element)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        return element.EnumerateObject().All(p => keys.Add(p.Name));
    }
}
