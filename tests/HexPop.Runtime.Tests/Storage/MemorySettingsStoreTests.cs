/*
 * Runs the tests inherited from SettingsStoreContract against a MemorySettingsStore.
 */
using HexPop.Runtime.Storage;

namespace HexPop.Runtime.Tests.Storage;

public sealed class MemorySettingsStoreTests : SettingsStoreContract
{
    protected override ISettingsStore CreateStore() => new MemorySettingsStore();
}
