using HexPop.Runtime.UI;

namespace HexPop.RewardIntegration;

/// <summary>
/// A window's button handlers, listed once: bound when the window opens and unbound when it closes, so a
/// closed window reacts to nothing and an opening never binds twice.
/// </summary>
public sealed class WindowButtons
{
    private readonly List<(Button? Button, Action Action)> _buttons = new();
    private readonly List<(InputField? Input, Action<string> Action)> _submits = new();

    public WindowButtons On(Button? button, Action action)
    {
        _buttons.Add((button, action));
        return this;
    }

    /// <summary>Enter in <paramref name="input"/> runs <paramref name="action"/>.</summary>
    public WindowButtons OnSubmit(InputField? input, Action<string> action)
    {
        _submits.Add((input, action));
        return this;
    }

    public void Bind()
    {
        Unbind();
        foreach (var (button, action) in _buttons)
        {
            button?.OnClick.AddListener(action);
        }

        foreach (var (input, action) in _submits)
        {
            input?.OnSubmit.AddListener(action);
        }
    }

    public void Unbind()
    {
        foreach (var (button, action) in _buttons)
        {
            button?.OnClick.RemoveListener(action);
        }

        foreach (var (input, action) in _submits)
        {
            input?.OnSubmit.RemoveListener(action);
        }
    }
}
