namespace Pelio;

/// <summary>The server's per-language texts. Kept as received; the panels use their own fixed texts instead.</summary>
public sealed class TextMap
{
    public const string FixedText = "$name needs $";

    public Dictionary<string, Dictionary<string, string>> m = new();

    /// <summary>The one label every condition shows, whatever the key.</summary>
    public string GetText(string textId) => FixedText;
}
