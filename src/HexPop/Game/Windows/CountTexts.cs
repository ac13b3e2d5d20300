using HexPop.Player;

namespace HexPop.Game.Windows;

/// <summary>
/// The texts of small counts in each language, formatted once per language: the combo and the multiplier
/// change with every chain, and a new string each time would be garbage every shot.
/// </summary>
internal sealed class CountTexts(string format, int cached)
{
    private readonly string[]?[] byLanguage = new string[]?[Enum.GetValues<GameLanguage>().Length];

    public string Get(int count)
    {
        var language = (int)GameText.Current;
        var texts = byLanguage[language];
        if (texts == null)
        {
            texts = new string[cached];
            for (var i = 0; i < texts.Length; i++)
            {
                texts[i] = GameText.Format(format, i);
            }

            byLanguage[language] = texts;
        }

        return (uint)count < (uint)texts.Length ? texts[count] : GameText.Format(format, count);
    }
}
