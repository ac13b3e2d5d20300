using System.Collections;
using System.Globalization;
using HexPop.Framework.Pool;
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>Loads reference tables from "refdata/" into typed maps and counts the loads still running.</summary>
public class BaseRefDataMgr<T> : Singleton<T>
    where T : class, new()
{
    /// <summary>Table loads started and not yet finished.</summary>
    public static int pendings;

    static BaseRefDataMgr()
    {
        SingletonRegistry.Register(static () => pendings = 0);
    }

    public static object? ParseValue(string? _value, Type _type) => RefBase.ParseValue(_value, _type);

    /// <summary>Loads the table of <typeparamref name="TValue"/> into <paramref name="_table"/>; the loader answers at once.</summary>
    public void LoadGeneric<TKey, TValue>(Dictionary<TKey, TValue> _table)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        pendings++;
        var tableName = RefBase.TableNameOf(typeof(TValue));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LoadTable:<{0}> start ...", tableName));
        LocalAssetMgr.Instance.Load_RefData(tableName, text =>
        {
            TableProblems.Begin(tableName);
            try
            {
                var parsed = D2TableMgr.LoadTable(text, 2, 3);
                if (D2TableMgr.LoadByTable(_table, parsed))
                {
                    pendings--;
                }
            }
            finally
            {
                TableProblems.End();
            }
        });
    }

    /// <summary>As <see cref="LoadGeneric"/>, as a frame task that ends once no load is pending.</summary>
    public IEnumerator Co_LoadGeneric<TKey, TValue>(Dictionary<TKey, TValue> _table)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        LoadGeneric(_table);
        while (pendings > 0)
        {
            yield return null;
        }
    }
}
