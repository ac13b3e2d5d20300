/*
 * Runs a nine-row settings menu that buttons and menu input both drive through Change. InitCtrl
 * finds the controls and wires the clicks, OnPreOpen sets the starting state, and Update turns
 * each menu intent into a focus move, a Change or a press. Change mostly writes to PlayerSettings,
 * whose Changed event comes back to Refresh to rewrite the row texts. The window size is the
 * exception: it goes straight to WindowRequests and lives here only as an index. Resetting goes
 * through a confirmation panel, and while that is active it takes the input instead of the rows.
 */
using System.Globalization;
using HexPop.Content.Templates;
using HexPop.Desktop.Hosting;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Player;

/// <summary>
/// The settings: every row changes with its round buttons, or with Left and Right (d-pad, stick) once Up and
/// Down have reached it; Enter or A presses the row's button; Escape or B goes back. Every change is stored
/// and applied at once. The reset asks first and says what goes.
/// </summary>
public sealed class SettingsWindow : BaseWindowWrapper<SettingsWindow>
{
    public const string ResetButtonName = "BtnReset";
    public const string ConfirmName = "Confirm";
    public const string ConfirmResetName = "BtnConfirmReset";
    public const string ConfirmCancelName = "BtnConfirmCancel";

    /// <summary>
    /// Row numbers double as indexes into values and the template's RowNames, and are passed to its
    /// RowY. The rows with a value must come first, 0 to ColourMarks, because InitCtrl wires them
    /// in one loop.
    /// </summary>
    public const int Music = 0;
    public const int Effects = 1;
    public const int Fullscreen = 2;
    public const int WindowSize = 3;
    public const int FrameRate = 4;
    public const int Language = 5;
    public const int ColourMarks = 6;
    public const int Reset = 7;
    public const int Back = 8;
    /// <summary>
    /// One more than the last row; focus wraps by this number and values is sized by it.
    /// </summary>
    public const int RowCount = 9;

    /// <summary>The window sizes offered, portrait like the canvas.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (450, 800), (540, 960), (630, 1120), (720, 1280), (900, 1600), (1080, 1920) };

    private static readonly string[] Percents = MakePercents();
    /// <summary>
    /// Static fields initialise in the order they are written, so this must stay below WindowSizes,
    /// which MakeSizeTexts reads.
    /// </summary>
    private static readonly string[] SizeTexts = MakeSizeTexts();

    /// <summary>
    /// Filled for the rows up to ColourMarks only; Reset and Back stay null, and SetValue skips a
    /// null entry.
    /// </summary>
    private readonly Text?[] values = new Text?[RowCount];
    private readonly Action onSettingsChanged;
    /// <summary>
    /// Held in a field so that InitMsg and ClearMsg pass the same delegate; a lambda written anew
    /// in ClearMsg would not equal the registered one.
    /// </summary>
    private readonly BroadcastCallBack onLangChange;
    private RectTransform? focusMark;
    /// <summary>
    /// The highlight's size as the template made it, kept so SetFocus can restore it after Back has
    /// changed it.
    /// </summary>
    private System.Numerics.Vector2 rowFocusSize;
    private SceneObject? confirm;
    private RectTransform? confirmFocus;
    private MenuNav nav;
    private int focus;
    /// <summary>
    /// 0 is on the reset button, 1 on cancel.
    /// </summary>
    private int confirmChoice;
    private int openFrame = -1;
    /// <summary>
    /// Index into WindowSizes, or -1 until the window is first opened or a size is stepped.
    /// </summary>
    private int sizeIndex = -1;
    /// <summary>
    /// Set once a size is stepped during this opening; from then on SizeText names the preset and
    /// not the measured size.
    /// </summary>
    private bool sizeChosen;

    public SettingsWindow()
    {
        onSettingsChanged = Refresh;
        onLangChange = _ => Refresh();
    }

    /// <summary>The row the keyboard and pad are on.</summary>
    public int Focus => focus;

    /// <summary>True while the reset asks for confirmation.</summary>
    public bool IsConfirming => confirm?.ActiveSelf == true;

    /// <summary>
    /// Controls are found by path, so the names here must match the template. One that is not found
    /// gives null, and its listener is skipped.
    /// </summary>
    public override void InitCtrl()
    {
        var names = SettingsWindowTemplate.RowNames;
        for (var row = 0; row < ColourMarks + 1; row++)
        {
            var path = "Panel/" + names[row];
            values[row] = Util.GetChildControl<Text>(SceneObject, path + "/" + MenuRows.ValueName);
            // A for loop has a single variable shared by its lambdas. Without this copy, each
            // button would call Change with 7, the value row ends on, which is Reset and has no
            // case there.
            var step = row;
            Util.GetChildControl<Button>(SceneObject, path + "/" + MenuRows.LessName)?.OnClick.AddListener(() => Change(step, -1));
            Util.GetChildControl<Button>(SceneObject, path + "/" + MenuRows.MoreName)?.OnClick.AddListener(() => Change(step, 1));
        }

        Util.GetChildControl<Button>(SceneObject, "Panel/" + names[Reset] + "/" + ResetButtonName)?.OnClick.AddListener(AskReset);
        Util.GetChildControl<Button>(SceneObject, "Panel/" + names[Back])?.OnClick.AddListener(CloseWindow);
        focusMark = Transform.Find("Panel/" + MenuRows.FocusName)?.SceneObject.GetComponent<RectTransform>();
        rowFocusSize = focusMark?.SizeDelta ?? System.Numerics.Vector2.Zero;
        confirm = Transform.Find(ConfirmName)?.SceneObject;
        confirmFocus = Transform.Find(ConfirmName + "/Panel/" + MenuRows.FocusName)?.SceneObject.GetComponent<RectTransform>();
        Util.GetChildControl<Button>(SceneObject, ConfirmName + "/Panel/" + ConfirmResetName)?.OnClick.AddListener(ConfirmReset);
        Util.GetChildControl<Button>(SceneObject, ConfirmName + "/Panel/" + ConfirmCancelName)?.OnClick.AddListener(CancelReset);
    }

    public override void OnPreOpen()
    {
        openFrame = World.FrameCount;
        // The first step then starts from the preset closest to the window as it is, even after it
        // was resized by hand.
        sizeIndex = NearestSize(WindowRequests.ShownSize);
        sizeChosen = false;
        // While this panel is active Update sends all intents to Confirming, so an opening has to
        // begin with it down.
        confirm?.SetActive(false);
        SetFocus(Music);
        Refresh();
        Log.Info("SettingsWindow: open");
    }

    public override void InitMsg()
    {
        PlayerSettings.Changed += onSettingsChanged;
        // On, Off, Unlimited and the fps text come from GameText, so a language switch has to
        // rewrite them too.
        Send.RegisterMsg(SendType.LangChange, onLangChange);
    }

    /// <summary>
    /// Undoes InitMsg. Changed is a static event, so a handler left on it would keep this window
    /// referenced and refreshing.
    /// </summary>
    public override void ClearMsg()
    {
        PlayerSettings.Changed -= onSettingsChanged;
        Send.UnregisterMsg(SendType.LangChange, onLangChange);
    }

    public override void OnPreClose()
    {
        base.OnPreClose();
        MenuNav.MarkClosed();
    }

    /// <summary>Steps the setting of <paramref name="row"/> by one in <paramref name="direction"/> (-1 or 1).</summary>
    public void Change(int row, int direction)
    {
        // Reset and Back have no case, so Left and Right do nothing on them. The two-way rows flip
        // whichever direction is given.
        switch (row)
        {
            case Music:
                // The setter clamps to 0 to 100, so a stored 75 steps to 85, 95 and then 100.
                PlayerSettings.SetMusicVolume(PlayerSettings.MusicVolume + (direction * PlayerSettings.VolumeStep));
                break;
            case Effects:
                PlayerSettings.SetEffectsVolume(PlayerSettings.EffectsVolume + (direction * PlayerSettings.VolumeStep));
                break;
            case Fullscreen:
                PlayerSettings.SetFullscreen(!PlayerSettings.Fullscreen);
                break;
            case WindowSize:
                sizeIndex = Math.Clamp((sizeIndex < 0 ? NearestSize(WindowRequests.ShownSize) : sizeIndex) + direction, 0, WindowSizes.Length - 1);
                // Must be set before Refresh, so the row shows the chosen preset even if ShownSize
                // still reports the old size.
                sizeChosen = true;
                WindowRequests.SetSize(WindowSizes[sizeIndex].Width, WindowSizes[sizeIndex].Height);
                // PlayerSettings is not involved here, so no Changed event will refresh the row.
                Refresh();
                break;
            case FrameRate:
                var rates = PlayerSettings.FrameRates;
                // The steps follow the order of the list, not the size of the number: up from 144
                // comes 0, no limit, and there it stops. A rate not in the list counts as the
                // first entry.
                var at = Math.Max(0, Array.IndexOf(rates, PlayerSettings.FrameRate));
                PlayerSettings.SetFrameRate(rates[Math.Clamp(at + direction, 0, rates.Length - 1)]);
                break;
            case Language:
                PlayerSettings.SetLanguage(PlayerSettings.Language == GameLanguage.English ? GameLanguage.ChineseSimplified : GameLanguage.English);
                break;
            case ColourMarks:
                PlayerSettings.SetColourMarks(!PlayerSettings.ColourMarks);
                break;
        }
    }

    public void AskReset()
    {
        // Starts on cancel, so pressing Confirm twice on the reset row does not erase the
        // progress.
        confirmChoice = 1;
        confirm?.SetActive(true);
        PlaceConfirmFocus();
    }

    public void ConfirmReset()
    {
        confirm?.SetActive(false);
        ProgressReset.Run();
    }

    public void CancelReset() => confirm?.SetActive(false);

    /// <summary>Acts only on input, and input keeps the loop awake by itself.</summary>
    protected override double NextWorkIn => double.PositiveInfinity;

    protected override void Update()
    {
        // Not in the frame it opened: the key that opened it is still down then.
        if (!hasOpen || World.FrameCount <= openFrame)
        {
            return;
        }

        var intent = nav.Read();
        if (intent == MenuIntent.None)
        {
            return;
        }

        if (IsConfirming)
        {
            Confirming(intent);
            return;
        }

        switch (intent)
        {
            case MenuIntent.Up:
                // Adding RowCount - 1 steps back without going negative: from 0 it gives 8 % 9 =
                // 8, the Back row.
                SetFocus((focus + RowCount - 1) % RowCount);
                break;
            case MenuIntent.Down:
                SetFocus((focus + 1) % RowCount);
                break;
            case MenuIntent.Left:
            case MenuIntent.Right:
                Change(focus, intent == MenuIntent.Left ? -1 : 1);
                break;
            case MenuIntent.Confirm:
                Press();
                break;
            case MenuIntent.Back:
                CloseWindow();
                break;
        }
    }

    private void Confirming(MenuIntent intent)
    {
        switch (intent)
        {
            case MenuIntent.Left:
            case MenuIntent.Right:
            case MenuIntent.Up:
            case MenuIntent.Down:
                // With two choices, any direction swaps them: 1 - 0 = 1 and 1 - 1 = 0.
                confirmChoice = 1 - confirmChoice;
                PlaceConfirmFocus();
                break;
            case MenuIntent.Confirm:
                if (confirmChoice == 0)
                {
                    ConfirmReset();
                }
                else
                {
                    CancelReset();
                }

                break;
            case MenuIntent.Back:
                CancelReset();
                break;
        }
    }

    /// <summary>Enter on a row: the switches flip, the steppers step up, reset asks, BACK closes.</summary>
    private void Press()
    {
        switch (focus)
        {
            case Reset:
                AskReset();
                break;
            case Back:
                CloseWindow();
                break;
            default:
                Change(focus, 1);
                break;
        }
    }

    private void SetFocus(int row)
    {
        // Set before the mark is checked, so navigation works even when the template has no
        // highlight.
        focus = row;
        if (focusMark != null)
        {
            var y = SettingsWindowTemplate.RowY(row) - (row == Back ? 16f : 0f);
            focusMark.AnchoredPosition = new System.Numerics.Vector2(0f, y);

            // On BACK the highlight hugs the pill; on a row it spans the row.
            focusMark.SizeDelta = row == Back ? SettingsWindowTemplate.BackFocusSize : rowFocusSize;
        }
    }

    private void PlaceConfirmFocus()
    {
        if (confirmFocus != null)
        {
            confirmFocus.AnchoredPosition = new System.Numerics.Vector2(confirmChoice == 0 ? -135f : 135f, -170f);
        }
    }

    private void Refresh()
    {
        SetValue(Music, Percent(PlayerSettings.MusicVolume));
        SetValue(Effects, Percent(PlayerSettings.EffectsVolume));
        SetValue(Fullscreen, GameText.Get(PlayerSettings.Fullscreen ? "On" : "Off"));
        SetValue(WindowSize, SizeText());
        SetValue(FrameRate, PlayerSettings.FrameRate == 0 ? GameText.Get("Unlimited") : GameText.Format("{0} fps", PlayerSettings.FrameRate));

        // Each language is named in itself, so a player who cannot read the other one still finds their own.
        SetValue(Language, PlayerSettings.Language == GameLanguage.ChineseSimplified ? "简体中文" : "English");
        SetValue(ColourMarks, GameText.Get(PlayerSettings.ColourMarks ? "On" : "Off"));
    }

    private void SetValue(int row, string text)
    {
        var value = values[row];
        // Refresh rewrites every value row after any change; the comparison leaves texts that
        // stayed the same unassigned.
        if (value != null && !string.Equals(value.Content, text, StringComparison.Ordinal))
        {
            value.Content = text;
        }
    }

    // The window as it is until a size is chosen here: a window resized by hand is not called a preset it is not.
    private string SizeText()
    {
        if (sizeIndex < 0)
        {
            return "-";
        }

        var shown = WindowRequests.ShownSize;
        // A width or height of zero or less is no usable measurement, so the preset's text stands
        // in for it.
        if (sizeChosen || shown == WindowSizes[sizeIndex] || shown.Width <= 0 || shown.Height <= 0)
        {
            return SizeTexts[sizeIndex];
        }

        return shown.Width.ToString(CultureInfo.InvariantCulture) + " x " + shown.Height.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Multiples of the step use the prepared texts, 70 giving Percents[7]; a stored 75 is
    /// formatted on the spot. The range check keeps the index inside the array.
    /// </summary>
    private static string Percent(int value) =>
        value % PlayerSettings.VolumeStep == 0 && value is >= 0 and <= 100 ? Percents[value / PlayerSettings.VolumeStep] : value.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Adds the differences in width and height and keeps the smallest sum. For 600 x 1000, 540 x
    /// 960 scores 100 and 630 x 1120 scores 150, so index 1 wins. On a tie the earlier, smaller
    /// preset stays.
    /// </summary>
    private static int NearestSize((int Width, int Height) shown)
    {
        var best = 3;
        var bestDistance = int.MaxValue;
        for (var i = 0; i < WindowSizes.Length; i++)
        {
            var d = Math.Abs(WindowSizes[i].Height - shown.Height) + Math.Abs(WindowSizes[i].Width - shown.Width);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }

        return best;
    }

    private static string[] MakePercents()
    {
        // The extra entry makes room for both ends: with a step of 10 there are 11 texts, 0% to
        // 100%.
        var texts = new string[(100 / PlayerSettings.VolumeStep) + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = (i * PlayerSettings.VolumeStep).ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }

    private static string[] MakeSizeTexts()
    {
        var texts = new string[WindowSizes.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = WindowSizes[i].Width.ToString(CultureInfo.InvariantCulture) + " x " + WindowSizes[i].Height.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
