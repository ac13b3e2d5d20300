using HexPop.Framework.Bus;
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>A text key and its Chinese text. The game shows its keys as they stand (they are the English text).</summary>
public sealed class RefLanguage : RefBase
{
    public static readonly Dictionary<string, RefLanguage> cacheMap = new(StringComparer.Ordinal);

    public static SystemLanguage curLang = SystemLanguage.English;

    public string Key = string.Empty;
    public string CN = string.Empty;

    static RefLanguage()
    {
        SingletonRegistry.Register(static () =>
        {
            cacheMap.Clear();
            curLang = SystemLanguage.English;
        });
    }

    /// <summary>The current language; setting it announces <see cref="SendType.LangChange"/>.</summary>
    public static SystemLanguage CurLang
    {
        get => curLang;
        set
        {
            curLang = value;
            Send.SendMsg(SendType.LangChange, Array.Empty<object>());
        }
    }

    public static string GetValue(string _key) => _key;

    /// <summary>The key used as a composite format ({0}, {1}, ...) over <paramref name="_obj"/>; null for no key.</summary>
    public static string? GetValueParam(string? _key, object[] _obj)
    {
        if (_key == null)
        {
            return null;
        }

        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, _key, _obj);
        }
        catch (FormatException ex)
        {
            // A placeholder without its argument must not take the caller down; show the key as it stands.
            Log.Error("RefLanguage GetValueParam failed, key:" + _key + ", " + ex.Message);
            return _key;
        }
    }

    public override string GetFirstKeyName() => "Key";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Key = GetString("Key");
        CN = GetString("CN");
    }
}
