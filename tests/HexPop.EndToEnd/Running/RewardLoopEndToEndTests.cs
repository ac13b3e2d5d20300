using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using HexPop.EndToEnd.Support;
using HexPop.RewardServer;

namespace HexPop.EndToEnd.Running;

/// <summary>
/// The reward loop as a new player meets it, in a real window driven by xdotool, reading the screen from the
/// game's window trace: the first day's sign-in, its offer, the balance, a cash-out refused for a bad address
/// (nothing sent) and then accepted (its review id), OK, and a shot on the field. Once in English, once in
/// Chinese with no English word in any reward window; and the next day's sign-in through --date-offset.
/// </summary>
public sealed class RewardLoopEndToEndTests
{
    private const string Key = "rewardloopkeyabcdefg";
    private const string ReviewPath = "/v1/cash/review";
    // The balance button on the top bar's second row, and a point on the field straight above the shooter.
    private const int BalanceX = 107;
    private const int BalanceY = 117;
    private const int AimX = 360;
    private const int AimY = 560;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static readonly Words English = new("SIGN", "Collect", "START", "Redeem", "PayPal Account", "Input error", "Submitted", "OK", "reward-balance-english.png", "field-balance-button.png");

    private static readonly Words Chinese = new("签到", "收 集", "开始", "兑 换", "Paypal账号邮箱", "输 入 错 误", "提 交 成 功", "确定", "reward-balance-chinese.png", "field-balance-button-chinese.png");

    // What stays as it is in Chinese: brands, the currency, and the address example of the format errors.
    private static readonly Regex Kept = new(@"PayPal|Paypal|Amazon|USD|Email|user@example\.com", RegexOptions.CultureInvariant);

    private static readonly string[] Typed = ["pp@mail.example.com", "not-an-address", "player@mail.example.com"];

    private static readonly string[] RewardWindows = ["SignWindow", "PelioCollectWindow", "PelioMulitTargetWindow", "PelioCashOutWindow"];

    [XFact]
    public async Task A_fresh_install_signs_in_collects_is_refused_a_bad_address_cashes_out_and_plays_on()
    {
        await using var server = await StartServer();
        using var relay = new RecordingRelay(server.BaseUrl);
        using var x = Xvfb.Start();
        using var game = GameProcess.Start(GameArgs(), Env(x, relay, TempFiles.NewDirectory("loop-en")));

        PlayTheLoop(x, game, relay, English);
    }

    [XFact]
    public async Task The_same_loop_in_chinese_shows_no_english_word_in_any_reward_window()
    {
        await using var server = await StartServer();
        using var relay = new RecordingRelay(server.BaseUrl);
        using var x = Xvfb.Start();
        var data = TempFiles.NewDirectory("loop-zh");
        ChooseChinese(x, data);

        using var game = GameProcess.Start(GameArgs(), Env(x, relay, data));
        var reviewId = PlayTheLoop(x, game, relay, Chinese);

        var seen = ScreenTrace.All(game).Where(l => RewardWindows.Contains(l.Window)).ToList();
        Assert.True(seen.Select(l => l.Window).Distinct().Count() == RewardWindows.Length, "not every reward window was seen");
        foreach (var (window, texts) in seen)
        {
            foreach (var shown in texts)
            {
                // What the player typed, caught at any point of the typing.
                if (Typed.Any(t => t.StartsWith(shown.Text, StringComparison.Ordinal)))
                {
                    continue;
                }

                var rest = Kept.Replace(Regex.Replace(shown.Text, "<[^>]*>", string.Empty), string.Empty).Replace(reviewId, string.Empty, StringComparison.Ordinal);
                Assert.False(Regex.IsMatch(rest, "[A-Za-z]{2,}"), "English on " + window + ": \"" + shown.Text + "\"");
            }
        }
    }

    [XFact]
    public void The_next_day_through_date_offset_offers_day_two_and_signing_it_brings_the_promised_offer()
    {
        using var x = Xvfb.Start();
        var data = TempFiles.NewDirectory("loop-days");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["HEXPOP_DATA_DIR"] = data, [ScreenTrace.Variable] = "1" };

        // Today, against the embedded server and its shipped rules: day 1 signed and its offer collected.
        using (var today = GameProcess.Start(GameArgs(), env))
        {
            var window = Window(x, today);
            var sign = ScreenTrace.WaitFor(today, "SignWindow", "SIGN", Patience);
            Assert.Contains(sign, t => t.Text == "$0.08");
            Click(x, window, ScreenTrace.Find(sign, "SIGN"));
            var offer = ScreenTrace.WaitFor(today, "PelioCollectWindow", "Collect", Patience);
            Assert.Contains(offer, t => t.Text == "$0.08");
            Click(x, window, ScreenTrace.Find(offer, "Collect"));
            ScreenTrace.WaitFor(today, "StartWindow", "START", Patience);
            Quit(today);
        }

        // Tomorrow: day 2 can be signed, and it brings the $0.08 its row promises.
        using var tomorrow = GameProcess.Start(GameArgs("--date-offset", "1"), env);
        var w = Window(x, tomorrow);
        var rows = ScreenTrace.WaitFor(tomorrow, "SignWindow", "SIGN", Patience);
        var signButton = ScreenTrace.Find(rows, "SIGN");
        var day2 = ScreenTrace.Find(rows, "Day 2");
        Assert.InRange(signButton.Y, day2.Y - 20, day2.Y + 20);
        Assert.Contains(rows, t => t.Text == "SIGNED");
        Click(x, w, signButton);
        var second = ScreenTrace.WaitFor(tomorrow, "PelioCollectWindow", "Collect", Patience);
        Assert.Contains(second, t => t.Text == "$0.08");
        Click(x, w, ScreenTrace.Find(second, "Collect"));

        var start = ScreenTrace.WaitFor(tomorrow, "StartWindow", "START", Patience);
        Click(x, w, ScreenTrace.Find(start, "START"));
        Assert.True(tomorrow.WaitForOutput("StartWindow: start pressed", Patience), tomorrow.Describe());
        Assert.True(WaitForHud(tomorrow, "$0.16"), "the balance is not $0.16 after two days\n" + tomorrow.Describe());
        Quit(tomorrow);
    }

    /// <summary>The loop from the first start to a shot after the cash-out, pressing what the screen shows.</summary>
    private static string PlayTheLoop(Xvfb x, GameProcess game, RecordingRelay relay, Words words)
    {
        var window = Window(x, game);

        var sign = ScreenTrace.WaitFor(game, "SignWindow", words.Sign, Patience);
        Click(x, window, ScreenTrace.Find(sign, words.Sign));
        var offer = ScreenTrace.WaitFor(game, "PelioCollectWindow", words.Collect, Patience);
        Assert.Contains(offer, t => t.Text == "$0.08");
        Click(x, window, ScreenTrace.Find(offer, words.Collect));

        var start = ScreenTrace.WaitFor(game, "StartWindow", words.Start, Patience);
        Click(x, window, ScreenTrace.Find(start, words.Start));
        Assert.True(game.WaitForOutput("StartWindow: start pressed", Patience), game.Describe());
        Assert.True(WaitForHud(game, "$0.08"), "the balance button does not show the offer\n" + game.Describe());

        // "$" -> the item worth the balance -> its page -> the form.
        Thread.Sleep(500);
        Click(x, window, new ScreenTrace.Shown("$", BalanceX, BalanceY));
        var balance = ScreenTrace.WaitFor(game, "PelioMulitTargetWindow", "$0.08", Patience);
        Keep(x, window, words.BalanceShot);
        Click(x, window, balance.Where(t => t.Text == "$0.08").OrderByDescending(t => t.Y).First());
        var detail = ScreenTrace.WaitFor(game, "PelioMulitTargetWindow", words.Redeem, Patience);
        Click(x, window, ScreenTrace.Find(detail, words.Redeem));
        var form = ScreenTrace.WaitFor(game, "PelioCashOutWindow", words.Account, Patience);

        // A bad e-mail: refused on the spot, nothing sent.
        Click(x, window, ScreenTrace.Find(form, words.Account));
        x.XDoTool("type", "--window", window, "--delay", "30", "pp@mail.example.com");
        x.XDoTool("key", "--window", window, "Tab");
        x.XDoTool("type", "--window", window, "--delay", "30", "not-an-address");
        x.XDoTool("key", "--window", window, "Return");
        var refused = ScreenTrace.WaitFor(game, "PelioCashOutWindow", words.InputError, Patience);
        Thread.Sleep(1000);
        Assert.DoesNotContain(relay.Exchanges, e => e.Path == ReviewPath);

        // OK goes back to the form; the e-mail corrected, the review goes and its id comes back.
        Click(x, window, ScreenTrace.Find(refused, words.Ok));
        var again = ScreenTrace.WaitFor(game, "PelioCashOutWindow", "not-an-address", Patience);
        Click(x, window, ScreenTrace.Find(again, "not-an-address"));
        x.XDoTool("key", "--window", window, "ctrl+a");
        x.XDoTool("type", "--window", window, "--delay", "30", "player@mail.example.com");
        x.XDoTool("key", "--window", window, "Return");
        var accepted = ScreenTrace.WaitFor(game, "PelioCashOutWindow", words.Submitted, Patience);
        var review = Assert.Single(relay.Exchanges, e => e.Path == ReviewPath);
        var reviewId = (string?)JsonNode.Parse(review.Answer)?["data"]?["review_id"];
        Assert.False(string.IsNullOrEmpty(reviewId), review.Answer);
        Assert.Contains(accepted, t => t.Text == reviewId);

        // OK: back on the field, which takes a shot.
        Click(x, window, ScreenTrace.Find(accepted, words.Ok));
        Assert.True(WaitForHud(game, "$0.00"), "not back on the field with the balance debited\n" + game.Describe());
        Keep(x, window, words.FieldShot);
        Thread.Sleep(400);
        x.XDoTool("mousemove", "--window", window, AimX.ToString(), AimY.ToString(), "mousedown", "1");
        Thread.Sleep(250);
        x.XDoTool("mousemove", "--window", window, (AimX + 10).ToString(), (AimY - 20).ToString());
        Thread.Sleep(250);
        x.XDoTool("mouseup", "1");
        Assert.True(game.WaitForOutput("shot landed", Patience), game.Describe());
        Quit(game);
        return reviewId!;
    }

    /// <summary>A first run without rewards that picks Simplified Chinese in the settings with the keyboard.</summary>
    private static void ChooseChinese(Xvfb x, string data)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["HEXPOP_DATA_DIR"] = data };
        using var first = GameProcess.Start(GameArgs("--no-server"), env);
        var window = Window(x, first);
        Thread.Sleep(600);
        x.XDoTool("key", "--window", window, "Down");
        x.XDoTool("key", "--window", window, "Return");
        Assert.True(first.WaitForOutput("SettingsWindow: open", Patience), first.Describe());
        Thread.Sleep(500);
        for (var i = 0; i < 5; i++)
        {
            x.XDoTool("key", "--window", window, "Down");
            Thread.Sleep(80);
        }

        x.XDoTool("key", "--window", window, "Right");
        Assert.True(first.WaitForOutput("zh-Hans", Patience), first.Describe());
        Quit(first);
    }

    /// <summary>Waits until the in-game window is on top and shows <paramref name="text"/>.</summary>
    private static bool WaitForHud(GameProcess game, string text)
    {
        try
        {
            ScreenTrace.WaitFor(game, "BattleWindow", text, Patience);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    private static string[] GameArgs(params string[] more) => ["--width", "720", "--height", "1280", "--mute", "--seed", "3", .. more];

    private static Dictionary<string, string?> Env(Xvfb x, RecordingRelay relay, string data) => new()
    {
        ["DISPLAY"] = x.Display,
        ["HEXPOP_DATA_DIR"] = data,
        ["HEXPOP_REWARD_URL"] = relay.Url.ToString(),
        ["HEXPOP_REWARD_KEY"] = Key,
        ["HEXPOP_LOGSTORE_URL"] = new Uri(relay.Url, "logstores/sdklog/track").ToString(),
        [ScreenTrace.Variable] = "1",
    };

    /// <summary>The reference server with the shipped rules, but a first item worth one sign-in offer and no conditions.</summary>
    private static async Task<RewardServerHost> StartServer()
    {
        var folder = TempFiles.NewDirectory("loop-server");
        var rules = JsonNode.Parse(File.ReadAllText(ShippedRules()))!;
        var first = rules["config"]!["items"]![0]!;
        first["value"] = "8";
        first["item_conditions"] = new JsonArray();
        var path = Path.Combine(folder, "rules.json");
        File.WriteAllText(path, rules.ToJsonString());
        return await RewardServerHost.StartAsync(new RewardServerOptions
        {
            Port = 0,
            DatabasePath = Path.Combine(folder, "server.db"),
            RulesFilePath = path,
            SigningKey = Key,
        });
    }

    private static string ShippedRules()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "HexPop.RewardServer", "reward-rules.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("the shipped reward rules");
    }

    private static string Window(Xvfb x, GameProcess game)
    {
        Assert.True(game.WaitForOutput("init over", Patience), game.Describe());
        return x.FindGameWindow(game.Id);
    }

    private static void Click(Xvfb x, string window, ScreenTrace.Shown at)
    {
        // The window shows the canvas 1:1; a real press lasts at least a frame.
        x.XDoTool("mousemove", "--window", window, at.X.ToString(), at.Y.ToString(), "mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>What the window shows now, kept under HEXPOP_SCREENSHOT_DIR when it is set (the docs' screenshots).</summary>
    private static void Keep(Xvfb x, string window, string name)
    {
        var folder = Environment.GetEnvironmentVariable("HEXPOP_SCREENSHOT_DIR");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Thread.Sleep(300);
        PngWriter.Save(Path.Combine(folder, name), WindowCapture.Rgb(x.Display, window, 720, 1280), 720, 1280);
    }

    private static void Quit(GameProcess game)
    {
        game.Signal("TERM");
        game.WaitForExit(Patience);
    }

    private sealed record Words(string Sign, string Collect, string Start, string Redeem, string Account, string InputError, string Submitted, string Ok, string BalanceShot, string FieldShot);
}
