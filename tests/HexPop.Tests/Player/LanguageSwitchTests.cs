/*
 * The window tests bring a window into a state with enough text and hand it to CheckSwitch, which
 * sets the language, steps once and compares snapshots of the labels. VisibleTexts and Walk take
 * those snapshots from the scene tree, while TableChinese works out the expected text from the
 * rows of RefLanguage. Two further tests call GameText directly, for a key without a row and for a
 * row whose placeholder can't be filled. CheckSwitch ends in English, so it can run again on the
 * same window.
 */
using System.Text.RegularExpressions;
using HexPop.Framework.Bus;
using HexPop.Framework.Currency;
using HexPop.Framework.Tables;
using HexPop.Framework.Windows;
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using HexPop.Tests.Game.Windows;

namespace HexPop.Tests.Player;

/// <summary>
/// Every text the start, in-game and level-up windows show, read in English, then again after the player
/// switches to Chinese: each word is a key of the language table and turns into that row's Chinese text
/// (worked out from the table here, not through the game's lookup), and back again.
/// </summary>
public sealed class LanguageSwitchTests : HudTest
{
    // Texts with no words to translate: numbers, amounts with unit marks, dots, the game's name.
    private static readonly Regex Neutral = new(@"^(HexPop|[^\p{L}]+|x [0-9]+|[0-9][0-9.,]*([KMBT]|[a-z]{2})?)$", RegexOptions.CultureInvariant);

    public LanguageSwitchTests()
    {
        PlayerSettings.Load();
    }

    [Fact]
    public void The_start_window_in_both_states_switches_every_word_and_back()
    {
        Windows.OpenWindow<StartWindow>();
        Step(30);
        CheckSwitch(StartWindow.Instance!, minimumWords: 4);

        // With progress: CONTINUE, the level, the records.
        Levels.Level = 3;
        CurrencyMgr.Instance.Gold = 1500;
        PlayerStats.AddShot();
        PlayerStats.AddChain(2, 7);
        Windows.CloseWindow<StartWindow>();
        Step(30);
        Windows.OpenWindow<StartWindow>();
        Step(30);
        var words = CheckSwitch(StartWindow.Instance!, minimumWords: 7);
        Assert.Contains("CONTINUE", words);
        Assert.Contains("Level 3", words);
        Assert.Contains("Longest chain", words);
    }

    [Fact]
    public void The_in_game_window_with_a_tip_a_combo_and_the_multiplier_switches_every_word()
    {
        StartFromStartWindow();
        Hud.SetTip("Shoot a devastating bomb!");
        // The merge count of 3 is what the window shows as "3x", one of the words expected below.
        Send.SendMsg(SendType.MergeCountChange, new object[] { 3 });
        Levels.ScoreTimes = 4;
        Step();

        var words = CheckSwitch(Hud, minimumWords: 2);
        Assert.Contains("Shoot a devastating bomb!", words);
        Assert.Contains("3x", words);
    }

    [Fact]
    public void The_level_up_window_switches_every_word()
    {
        StartFromStartWindow();
        Levels.MergeCountCurLevel = 12;
        // One merge on top of the twelve set above raises the level; the 30 steps then give the
        // window time to open before its texts are read.
        Levels.AddMergeCount(1);
        Step(30);

        var words = CheckSwitch(LevelUpWindow.Instance!, minimumWords: 4);
        Assert.Contains("LEVEL UP!", words);
    }

    [Fact]
    public void A_text_the_table_lacks_shows_in_english_with_one_warning_and_never_empty()
    {
        GameText.SetLanguage(GameLanguage.ChineseSimplified);
        var obj = new SceneObject("Label");
        var text = obj.AddComponent<Text>();
        text.Content = "A text nobody translated";
        // The same missing key is looked up here through the label and again below through
        // GameText.Get, yet the log may hold only one warning for it.
        LocalizedText.On(text).Key = "A text nobody translated";

        Assert.Equal("A text nobody translated", text.Content);
        Assert.Equal("A text nobody translated", GameText.Get("A text nobody translated"));
        Assert.Equal("开始", GameText.Get("START"));
        Assert.Single(LogCapture.Lines, l => l.Level == Runtime.LogLevel.Warning && l.Message.Contains("A text nobody translated"));
    }

    [Fact]
    public void A_translation_whose_placeholder_is_broken_falls_back_to_the_english_format()
    {
        // The Chinese format asks for argument 1, but the call passes only argument 0, so it can't
        // be filled in. The English key is then formatted instead, giving "Broken 5".
        RefLanguage.cacheMap["Broken {0}"] = new RefLanguage { Key = "Broken {0}", CN = "坏{1}" };
        GameText.SetLanguage(GameLanguage.ChineseSimplified);

        Assert.Equal("Broken 5", GameText.Format("Broken {0}", 5));
    }

    /// <summary>
    /// Reads the window's visible texts in English, switches to Chinese and checks each against the table, then switches back. Returns the English words found.
    /// </summary>
    private List<string> CheckSwitch(BaseWindow window, int minimumWords)
    {
        GameText.SetLanguage(GameLanguage.English);
        Step();
        var english = VisibleTexts(window);
        var words = new List<string>();
        foreach (var (path, content) in english)
        {
            Assert.False(string.IsNullOrWhiteSpace(content), "empty label at " + path);
            // "1.5K", "x 4" and "80%" are neutral and must stay the same in both languages. "Level
            // 3" and "3x" don't fit the pattern, so they count as words and need a row such as one
            // with "{0}".
            if (!Neutral.IsMatch(content))
            {
                Assert.True(TableChinese(content) != null, "\"" + content + "\" at " + path + " is not a key of the language table");
                words.Add(content);
            }
        }

        // Without a minimum, a window that showed no labels would pass every check below.
        Assert.True(words.Count >= minimumWords, "only " + words.Count + " words in " + window.GetType().Name + ": " + string.Join(" | ", words));

        GameText.SetLanguage(GameLanguage.ChineseSimplified);
        Step();
        var chinese = VisibleTexts(window);
        // The same labels must show in the same order in both languages, because the loop below
        // pairs them by index.
        Assert.Equal(english.Select(e => e.Path), chinese.Select(c => c.Path));
        for (var i = 0; i < english.Count; i++)
        {
            var expected = Neutral.IsMatch(english[i].Content) ? english[i].Content : TableChinese(english[i].Content);
            Assert.Equal(expected, chinese[i].Content);
        }

        GameText.SetLanguage(GameLanguage.English);
        Step();
        Assert.Equal(english, VisibleTexts(window));
        return words;
    }

    /// <summary>The table's Chinese for an English text, plain or as a filled-in "{0}" row; null when the table has none.</summary>
    private static string? TableChinese(string english)
    {
        foreach (var row in RefLanguage.cacheMap.Values)
        {
            // The table writes a line break as a backslash followed by n, while labels hold a real
            // one, so both columns are converted before comparing.
            var key = row.Key.Replace("\\n", "\n");
            var cn = row.CN.Replace("\\n", "\n");
            // A row without Chinese text is passed over, so a label that depends on it is reported
            // as missing from the table.
            if (cn.Length == 0)
            {
                continue;
            }

            if (key == english)
            {
                return cn;
            }

            if (key.Contains("{0}"))
            {
                // Regex.Escape turns "{0}" into "\{0}", which is then replaced by a capturing
                // group. For the key "Level {0}" and the text "Level 3" the group holds "3", which
                // goes into the Chinese text in place of "{0}". Rows are tried in table order and
                // the first that fits wins.
                var pattern = "^" + Regex.Escape(key).Replace(@"\{0}", "(.+)") + "$";
                var match = Regex.Match(english, pattern);
                if (match.Success)
                {
                    return cn.Replace("{0}", match.Groups[1].Value);
                }
            }
        }

        return null;
    }

    private static List<(string Path, string Content)> VisibleTexts(BaseWindow window)
    {
        var found = new List<(string, string)>();
        Walk(window.Transform, window.SceneObject.Name, found);
        return found;
    }

    private static void Walk(Transform node, string path, List<(string, string)> found)
    {
        // An inactive node hides its whole subtree, so the walk stops here. A disabled or fully
        // transparent label, by contrast, is only left out itself and its children are still
        // visited.
        if (!node.SceneObject.ActiveSelf)
        {
            return;
        }

        var text = node.SceneObject.GetComponent<Text>();
        if (text != null && text.Enabled && text.Color.A > 0f)
        {
            found.Add((path, text.Content));
        }

        foreach (var child in node.Children)
        {
            Walk(child, path + "/" + child.SceneObject.Name, found);
        }
    }
}
