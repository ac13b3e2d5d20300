using HexPop.Framework.Sound;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Components;

/// <summary>Gives the button on its object the press sound, so templates choose which buttons click.</summary>
public sealed class ButtonSoundProxy : Component
{
    public string sound = SoundNames.Press;

    private Button? button;
    private readonly Action onClick;

    public ButtonSoundProxy()
    {
        onClick = OnClick;
    }

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(onClick);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(onClick);

    private void OnClick() => SoundMgr.Instance.PlaySound(sound);
}
