using System.Globalization;
using HexPop.Content.Templates;
using HexPop.Runtime;

namespace HexPop.Framework.Pool;

/// <summary>
/// The one place that turns an asset name into a resource path and loads it. Loads are synchronous; a missing
/// resource is logged and gives no result.
/// </summary>
public sealed class LocalAssetMgr : Singleton<LocalAssetMgr>
{
    public const string basic_ui = "ui/";
    public const string basic_refdata = "refdata/";
    public const string basic_music = "Sound/";

    /// <summary>The editor data folder; the game never writes there at run time.</summary>
    public string EditorFilePath;

    public LocalAssetMgr()
    {
        EditorFilePath = Application.StreamingAssetsPath + "/Editor";

        // The code-built templates must be in place before the first load asks for one.
        ContentCatalog.RegisterAll();
    }

    /// <summary>Hands the table text to <paramref name="callback"/> at once; null when the table is missing.</summary>
    public void Load_RefData(string name, Action<TextAsset?> callback)
    {
        var path = basic_refdata + name;
        var text = Resources.Load<TextAsset>(path);
        if (text == null)
        {
            Log.Error("Failed Load_RefData from " + path);
        }

        callback?.Invoke(text);
    }

    /// <summary>A window template, "ui/Win_" + name.</summary>
    public Template? Load_UI(string name) => LoadTemplate(basic_ui + "Win_" + name, "Failed UIPrb_Local from ");

    public Template? Load_Mold(string name) => LoadTemplate("Mold/" + name, "Failed Load_UIMold from ");

    public Template? Load_UIMold(string name) => LoadTemplate(basic_ui + "Mold/" + name, "Failed Load_UIMold from ");

    public Sprite? Load_UISprite(string pack, string name)
    {
        var path = string.Format(CultureInfo.InvariantCulture, "Atlas/{0}/{1}", pack, name);
        var sprite = Resources.Load<Sprite>(path);
        if (sprite == null)
        {
            Log.Error("Load_UISprite: sprite = " + path + ", failed!");
        }

        return sprite;
    }

    public AudioClip? Load_Music(string name)
    {
        var path = basic_music + name;
        var clip = Resources.Load<AudioClip>(path);
        if (clip == null)
        {
            Log.Error("Failed Load_Music from " + path);
        }

        return clip;
    }

    public Template? Load_Avatar(string name) => LoadTemplate("Atlas/Avatar/" + name, "Failed Load_UIMold from ");

    public Template? Load_Anim(string name) => LoadTemplate("Atlas/Anim/" + name, "Failed Load_Anim from ");

    /// <summary>Replaces the loaded scenes with the named scene at once.</summary>
    public void Load_Scene(string name)
    {
        Log.Warning("Load_Scene : " + name);
        World.Current.LoadScene(name);
    }

    private static Template? LoadTemplate(string path, string failure)
    {
        var template = Resources.Load<Template>(path);
        if (template == null)
        {
            Log.Error(failure + path);
        }

        return template;
    }
}
