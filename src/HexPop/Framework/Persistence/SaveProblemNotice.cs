using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Persistence;

/// <summary>
/// A line that stays on screen while saves fail ("Progress is not being saved: ..."), so a player never
/// believes the game is saving when it is not; it goes away by itself once a save lands. It sits on a node
/// that stays active and shows or hides the line's own node.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    /// <summary>The text that shows the problem.</summary>
    public Text? Line { get; set; }

    /// <summary>What is shown and hidden with it (the text and its backing).</summary>
    public SceneObject? Shown { get; set; }

    /// <summary>
    /// Where the store's own notice from the start is on screen already (the start window), a folder that
    /// was unwritable from the start is told there; this line would only repeat it.
    /// </summary>
    public bool QuietWhileStoreNotice { get; set; }

    private string? showing;

    /// <summary>At rest while it shows what the store reports; the store wakes the loop when that changes.</summary>
    protected override double NextWorkIn => string.Equals(Problem(), showing, StringComparison.Ordinal) ? double.PositiveInfinity : 0;

    private string? Problem()
    {
        var problem = Settings.SaveProblem;
        return problem != null && QuietWhileStoreNotice && Settings.Notice != null ? null : problem;
    }

    protected override void Update()
    {
        var problem = Problem();
        if (string.Equals(problem, showing, StringComparison.Ordinal))
        {
            return;
        }

        showing = problem;
        if (Line != null)
        {
            Line.Content = problem ?? string.Empty;
        }

        Shown?.SetActive(problem != null);
    }
}
