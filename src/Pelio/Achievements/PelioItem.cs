namespace Pelio;

/// <summary>A redeemable item: its slot name ("g0", "g1", ...), its price in cents and its conditions.</summary>
public struct PelioItem
{
    public string name;
    public int value;
    public List<PelioItemCondition> conditions;

    public PelioItem(string name, int value, List<PelioItemCondition> conditions)
    {
        this.name = name;
        this.value = value;
        this.conditions = conditions;
    }
}
