using System.Net;

namespace HexPop.RewardServer.Tests;

/// <summary>Uploads PostgreSQL could not store as they came are refused as SQLite's are, never a 500.</summary>
[Collection(PostgresCollection.Name)]
public sealed class TrackOnPostgresTests(PostgresServer postgres)
{
    [Theory]
    [InlineData("__topic__", "\\u0000")]
    [InlineData("__source__", "a\\u0000b")]
    [InlineData("__topic__", "\\r\\n\\u001b[2K")]
    public async Task A_control_character_in_topic_or_source_is_refused_and_a_value_with_one_is_kept(string key, string escaped)
    {
        string database = await postgres.NewDatabaseAsync();
        await using RunningServer server = await RunningServer.StartAsync(null, (options, _) => new RewardServerOptions
        {
            TimeProvider = options.TimeProvider,
            SigningKey = options.SigningKey,
            PostgresConnectionString = database,
        });

        HttpResponseMessage refused = await server.PostTrackAsync($$"""{"{{key}}":"{{escaped}}","__logs__":[{"ev":"a"}]}""");
        // Item values are stored as JSON, where a control character is an escape: they need no refusal.
        HttpResponseMessage kept = await server.PostTrackAsync($$"""{"__logs__":[{"ev":"{{escaped}}"}]}""");

        Assert.Equal("PostBodyInvalid", await ErrorBody.ReadCodeAsync(refused, HttpStatusCode.BadRequest));
        Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        Assert.Equal(1, await server.Host.Store.CountLogItemsAsync());
    }
}
