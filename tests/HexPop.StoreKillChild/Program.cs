using System.Globalization;
using HexPop.Runtime.Storage;

// Saves a growing counter in a loop until it is killed. After each save that reported success it
// prints the saved counter, so the parent knows the least value the file must hold after the kill.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: HexPop.StoreKillChild <settings file>");
    return 2;
}

using var store = new SqliteSettingsStore(args[0], message => Console.Error.WriteLine(message));
if (!store.IsPersistent || store.MovedAsidePath is not null)
    return 3;

int n = store.GetInt("n");
Console.Out.WriteLine("open " + n.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
while (true)
{
    n++;
    string text = n.ToString(CultureInfo.InvariantCulture);
    store.SetInt("n", n);
    store.SetString("s", text);
    store.SetFloat("f", n);
    if (!store.Save())
        return 4;
    Console.Out.WriteLine(text);
    Console.Out.Flush();
}
