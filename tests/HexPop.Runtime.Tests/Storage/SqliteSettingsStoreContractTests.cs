/*
 * Runs the inherited contract tests on a SqliteSettingsStore in a temporary folder; Dispose closes
 * the store, then the folder, and last fails the test if any error was logged.
 */
using HexPop.Runtime.Storage;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>The shared store behaviour, run against a real file.</summary>
public sealed class SqliteSettingsStoreContractTests : SettingsStoreContract
{
    private readonly TempFolder folder = new();
    private readonly List<string> errors = new();

    protected override ISettingsStore CreateStore() =>
        new SqliteSettingsStore(folder.File("settings.db"), errors.Add);

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
        Assert.Empty(errors);
    }
}
