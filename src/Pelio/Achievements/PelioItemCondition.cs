namespace Pelio;

/// <summary>One condition of an item: achievement <see cref="name"/> compared by <see cref="op"/> with <see cref="value"/>.</summary>
public struct PelioItemCondition
{
    public string name;
    public int value;
    public string textId;
    public string op;

    public PelioItemCondition(string name, int value, string textId, string op)
    {
        this.name = name;
        this.value = value;
        this.textId = textId;
        this.op = op;
    }
}
