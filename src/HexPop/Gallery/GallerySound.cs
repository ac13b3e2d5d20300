using HexPop.Framework.Sound;
using HexPop.Runtime;

namespace HexPop.Gallery;

/// <summary>The gallery's sound: the game's tune on a loop and the press sound on every button.</summary>
internal static class GallerySound
{
    private static AudioSource? _effects;

    public static void Build()
    {
        SoundSynth.RegisterAll();
        var obj = new SceneObject("GallerySound");
        var music = obj.AddComponent<AudioSource>();
        music.Clip = Resources.Load<AudioClip>("Sound/" + SoundNames.Background);
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();
        _effects = obj.AddComponent<AudioSource>();
    }

    public static void Press()
    {
        if (Component.IsAlive(_effects))
        {
            _effects!.PlayOneShot(Resources.Load<AudioClip>("Sound/" + SoundNames.Press));
        }
    }
}
