using System.Globalization;
using System.Text;

namespace Pelio;

/// <summary>
/// The reward server's rules as accepted: the items, the pop rules, the cash rule and the server's texts.
/// Only <see cref="Parse"/> makes one; a refused answer keeps just its <see cref="code"/>.
/// </summary>
public sealed partial class PelioConfig
{
    public long code;
    public string? configVersion;
    public List<PelioItem> items = new();
    public List<PopRule> popRules = new();
    public CashRule cashRule = new(string.Empty, new List<string>());
    public TextMap textMap = new();

    private PelioConfig(long code)
    {
        this.code = code;
    }

    public bool IsOK() => code == 0;

    /// <summary>
    /// The item named "g" + index; when none is, the first item. With no items at all an empty item of
    /// no value comes back (logged), which no server accepts for a cash-out.
    /// </summary>
    public PelioItem GetPelioItemByIndex(int index)
    {
        var name = "g" + index.ToString(CultureInfo.InvariantCulture);
        foreach (var item in items)
        {
            if (item.name == name)
            {
                return item;
            }
        }

        if (items.Count > 0)
        {
            return items[0];
        }

        PelioBase.Log("no item in the config for index " + index.ToString(CultureInfo.InvariantCulture));
        return new PelioItem(string.Empty, 0, new List<PelioItemCondition>());
    }

    /// <summary>A one-line summary for the log: versions, items with their prices, rule kinds and events.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("PelioConfig{code=").Append(code.ToString(CultureInfo.InvariantCulture))
            .Append(", configVersion=").Append(configVersion ?? "null")
            .Append(", items=[");
        for (var i = 0; i < items.Count; i++)
        {
            sb.Append(i == 0 ? string.Empty : ", ").Append(items[i].name).Append(':').Append(items[i].value.ToString(CultureInfo.InvariantCulture));
        }

        sb.Append("], popRules=[");
        for (var i = 0; i < popRules.Count; i++)
        {
            sb.Append(i == 0 ? string.Empty : ", ").Append(popRules[i].name).Append('@').Append(popRules[i].eventName);
        }

        return sb.Append("], cashRule=").Append(cashRule.name).Append('}').ToString();
    }
}
