/*
 * Pins how the Tovasi settings text is parsed, which values it defaults, what it rejects and how
 * it prints itself. ParseFileContent returns either a complete config or null with the reason in
 * the log, so one bad value discards the whole file. The banner defaults come from the screen
 * width, which is why the constructor sets up a camera before anything is parsed. The remaining
 * tests check that the text forms leave secrets out and that the config file in the source tree is
 * usable.
 */
using HexPop.Runtime;
using TovasiNS;

namespace Tovasi.Tests;

public sealed class ConfigFileTests : TovasiTest
{
    public ConfigFileTests()
    {
        // A 1080-pixel screen, so the banner defaults are 1070 x 178.
        new SceneObject("Camera").AddComponent<Camera>().PixelWidth = 1080;
    }

    /// <summary>
    /// The text has no key for appleid, which comes out as an empty string, and the unknown key
    /// with its array is passed over without an error.
    /// </summary>
    [Fact]
    public void Full_file_fills_every_field_in_order()
    {
        var config = TovasiConfig.ParseFileContent("""
            {"gameName":"HexPop","androidAdjustAppkey":"adj","androidAppsflyerkey":"af-key-1234",
             "androidRykey":"ry","androidRychannel":"store","androidTopOnAppid":"a1","androidTopOnKey":"k1",
             "androidToponRewardPlacementId":"rew1","androidToponInterstitialPlacementId":"int1",
             "androidToponBannePlacementId":"ban1","bannerWidth":320,"bannerHeight":50,"chn":true,
             "adtag":"tag","debug":true,"unknownKey":[1,2]}
            """);

        Assert.NotNull(config);
        Assert.Equal(
            ("HexPop", "adj", "af-key-1234", "ry", "store", "", "a1", "k1", "rew1", "int1", "ban1"),
            (config.gameName, config.adjustAppkey, config.appsflyerKey, config.ryKey, config.ryChannel, config.appleid,
             config.toponAppid, config.toponKey, config.rewardPlacementId, config.interstitialPlacementId, config.bannePlacementId));
        // The sizes from the file win over the 1070 x 178 screen defaults.
        Assert.Equal((320, 50, true, "tag", true), (config.GetBannerWidth(), config.GetBannerHeight(), config.chn, config.adtag, config.debug));
        Assert.True(LogCapture.Contains("Tovasi load config success from file "));
    }

    /// <summary>
    /// Width and height are defaulted separately: a width of 320 alone keeps the height at 178 and
    /// is not used to scale it. The smallest size kept is 1. A number far below the int range
    /// counts as below one and takes the default, while 2147483647, the largest int, is kept.
    /// </summary>
    [Theory]
    [InlineData("{}", 1070, 178)]
    [InlineData("""{"bannerWidth":320}""", 320, 178)]
    [InlineData("""{"bannerWidth":0,"bannerHeight":-5}""", 1070, 178)]
    [InlineData("""{"bannerWidth":1,"bannerHeight":1}""", 1, 1)]
    [InlineData("""{"bannerWidth":-9999999999}""", 1070, 178)]
    [InlineData("""{"bannerHeight":2147483647}""", 1070, 2147483647)]
    public void Banner_sizes_below_one_or_absent_take_the_screen_defaults(string json, int width, int height)
    {
        var config = TovasiConfig.ParseFileContent(json);

        Assert.NotNull(config);
        Assert.Equal((width, height), (config.bannerWidth, config.bannerHeight));
    }

    /// <summary>
    /// Leaving a key out is allowed and differs from giving it a null value, which makes the file
    /// unreadable.
    /// </summary>
    [Fact]
    public void Absent_keys_give_null_strings_and_false_flags()
    {
        var config = TovasiConfig.ParseFileContent("{}");

        Assert.NotNull(config);
        Assert.Null(config.gameName);
        Assert.Null(config.toponAppid);
        Assert.Null(config.adtag);
        Assert.Equal("", config.appleid);
        Assert.False(config.chn);
        Assert.False(config.debug);
    }

    [Theory]
    [InlineData("{\n  \"gameName\": \"HexPop\",\n  \"debug\": tru\n}", false, "'tru\\n}' is an invalid JSON literal. Expected the literal 'true' at line 3, column 15 (position 40)")]
    [InlineData("{\"gameName\":\"HexPop\"\n\"chn\":true}", false, "Unexpected character '\"', expected ',' or '}' at line 2, column 1 (position 21)")]
    [InlineData("""{"chn":"true"}""", false, "JSON member \"chn\" is a string, not a boolean")]
    [InlineData("""{"chn":"true"}""", true, "JSON member \"chn\" is a string, not a boolean")]
    public void A_bad_file_is_told_in_one_line_with_where_it_went_wrong_and_a_trace_only_when_debugging(string json, bool debug, string reason)
    {
        // The flag is static and read while parsing, so it has to be set before the call.
        TovasiBase.debug = debug;

        Assert.Null(TovasiConfig.ParseFileContent(json));

        var told = Assert.Single(LogCapture.Lines, l => l.Message.StartsWith("get config from file getting unknow error", StringComparison.Ordinal));
        // The reason follows the fixed text with no separator, and the misspelling is part of what
        // is compared.
        Assert.Equal("get config from file getting unknow error" + reason, told.Message);
        // A stack trace is recognized by its "   at " frames, which may appear just when debugging
        // is on.
        Assert.Equal(debug, LogCapture.Lines.Any(l => l.Message.Contains("   at ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Types are not converted: 320.0 and "320" are both refused as a width. The height 2147483648
    /// is one above the largest int and fails, where a value too low would take the default. A
    /// valid document whose root is not an object fails as well, and so does a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("""{"chn":"true"}""")]
    [InlineData("""{"debug":1}""")]
    [InlineData("""{"gameName":null}""")]
    [InlineData("""{"gameName":7}""")]
    [InlineData("""{"bannerWidth":320.0}""")]
    [InlineData("""{"bannerWidth":"320"}""")]
    [InlineData("""{"bannerHeight":2147483648}""")]
    [InlineData("""[{"gameName":"HexPop"}]""")]
    [InlineData("\"HexPop\"")]
    [InlineData("""{"gameName":"HexPop",}""")]
    [InlineData("not json")]
    public void A_wrong_type_null_value_or_bad_text_makes_the_whole_file_unreadable(string json)
    {
        Assert.Null(TovasiConfig.ParseFileContent(json));
        Assert.True(LogCapture.ContainsPart("get config from file getting unknow error"));
        Assert.False(LogCapture.ContainsPart("Tovasi load config success"));
    }

    /// <summary>
    /// Missing text takes another path than bad text: a warning that the file could not be read,
    /// not a parse error.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_text_is_an_unreadable_file(string? text)
    {
        Assert.Null(TovasiConfig.ParseFileContent(text));
        Assert.True(LogCapture.Contains("Tovasi fail to read config file", LogLevel.Warning));
    }

    /// <summary>
    /// The two tokens show their last four characters after the stars, while the short "ry" shows
    /// none. The ad network's key is left out entirely, though its app id and placements are
    /// printed. A null adtag prints as nothing. The odd spelling and brackets are part of the
    /// expected layout.
    /// </summary>
    [Fact]
    public void Text_form_follows_the_fixed_layout_and_keeps_keys_out_of_the_log()
    {
        var config = new TovasiConfig("HexPop", "adjust-token-9876", "afdevkey-ABCD", "ry", "store", "", "a1", "secret-topon-key",
            "rew1", "int1", "ban1", 320, 50, false, null, true);

        Assert.Equal(
            "config[ HexPop ad:****9876 af:****ABCD ry:****-store appleid: topon:[a1 rew1 int1 ban1] banenr:[320,50] chn: False] adtag:  debug:True ]",
            config.toString());
        Assert.DoesNotContain("secret-topon-key", config.ToString());
    }

    [Fact]
    public void The_shipped_file_names_the_house_network_with_usable_placements_and_debug_off()
    {
        var config = TovasiConfig.ParseFileContent(File.ReadAllText(ShippedFile()));

        Assert.NotNull(config);
        Assert.Equal("HexPop", config.gameName);
        Assert.False(config.debug);
        Assert.False(config.chn);
        Assert.False(string.IsNullOrEmpty(config.toponAppid));
        Assert.False(string.IsNullOrEmpty(config.toponKey));
        // The id doubles as the failure message, so a placement that is too short is named in the
        // test result.
        Assert.All(new[] { config.rewardPlacementId, config.interstitialPlacementId, config.bannePlacementId }, id => Assert.True(id!.Length >= 4, id));
    }

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is omitted, so call it
    /// without one. Two levels up from the test folder is the root that holds src; the sources must
    /// still be where they were compiled.
    /// </summary>
    private static string ShippedFile([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "HexPop", "Content", "StreamingAssets", "TovasiConfig.json");

    [Fact]
    public void Init_params_text_leaves_the_key_out()
    {
        // The second argument is the key, and it is the one value missing from the printed text.
        Assert.Equal("app rew int ban", new InitParams("app", "key", "rew", "int", "ban").toString());
    }
}
