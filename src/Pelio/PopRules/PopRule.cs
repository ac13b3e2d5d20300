namespace Pelio;

/// <summary>One pop rule as the server sent it; <see cref="name"/> is the rule kind and <see cref="param"/> its parameter.</summary>
public struct PopRule
{
    public string name;
    public PopStyle style;
    public PickCondition pickCondition;
    public string? param;
    public string eventName;
    public string coinRuleName;
    public string coinNum;
}
