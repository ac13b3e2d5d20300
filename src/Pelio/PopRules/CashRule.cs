namespace Pelio;

/// <summary>The rule that bounds reward sizes by the balance: its name and its parameter texts in order.</summary>
public struct CashRule
{
    public string name;
    public List<string> rules;

    public CashRule(string name, List<string> rules)
    {
        this.name = name;
        this.rules = rules;
    }
}
