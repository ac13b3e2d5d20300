using HexPop.Framework.Currency;
using HexPop.Framework.Helpers;
using HexPop.Game.Views;
using HexPop.Runtime.Tweening;

namespace HexPop.Game.Windows;

/// <summary>The gold counter: it rolls up to a new balance instead of jumping, and pops as it does.</summary>
public sealed partial class BattleWindow
{
    /// <summary>Seconds the counter takes to roll up to a new balance.</summary>
    public const float ScoreRollTime = 0.4f;

    /// <summary>Seconds between the values a rolling counter shows.</summary>
    private const float ScoreTickTime = 1f / 30f;

    private double shownGold;
    private float sinceScoreTick;
    private ValueRoll scoreRoll;
    private ValueRoll fillRoll;

    /// <summary>The balance the counter shows at this moment (it trails the real one while rolling).</summary>
    public double ShownGold => shownGold;

    private static double CurrencyGold => CurrencyMgr.Instance.Gold;

    /// <summary>
    /// Shows the gold, formatted with its unit. While the window is on screen a rise rolls up over
    /// <see cref="ScoreRollTime"/>; anything else (opening, a drop in the balance) is shown at once.
    /// </summary>
    public void RefreshScore()
    {
        var gold = CurrencyGold;
        scoreRoll.Stop();
        if (!hasOpen || !SceneObject.ActiveInHierarchy || gold <= shownGold)
        {
            SetShownGold(gold);
            return;
        }

        scoreRoll.Start(shownGold, gold, ScoreRollTime, Ease.OutCubic, World.FrameCount);
        sinceScoreTick = 0f;
        txtScore?.SceneObject.GetComponent<UiAnimator>()?.Play(UiAnimator.Pop);
    }

    /// <summary>Busy while the gold or the fill rolls to a new value.</summary>
    protected override double NextWorkIn => scoreRoll.IsActive || fillRoll.IsActive ? 0 : double.PositiveInfinity;

    protected override void Update()
    {
        var frame = World.FrameCount;
        var dt = World.DeltaTime;
        if (scoreRoll.Step(frame, dt, out var gold))
        {
            // Thirty values a second read as rolling; a new one every frame would only be more layouts to make.
            sinceScoreTick += dt;
            if (!scoreRoll.IsActive || sinceScoreTick >= ScoreTickTime)
            {
                sinceScoreTick = 0f;
                SetShownGold(gold);
            }
        }

        if (fillRoll.Step(frame, dt, out var fill) && imgFill != null)
        {
            imgFill.FillAmount = (float)fill;
        }
    }

    private void SetShownGold(double value)
    {
        shownGold = value;
        if (txtScore == null)
        {
            return;
        }

        // Formatted into the text's own buffer: a payout rolls through a dozen amounts no string is kept for.
        Span<char> chars = stackalloc char[ToolMgr.CoinCharacters];
        if (ToolMgr.TryFormatCoin(chars, value, out var written))
        {
            txtScore.SetCharacters(chars[..written]);
        }
        else
        {
            txtScore.Content = ToolMgr.GetCoinString(value);
        }
    }
}
