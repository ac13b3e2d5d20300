/*
 * Names the two environments offered when constructing an AdjustConfig.
 */
namespace HexPop.Platform.Attribution;

public enum AdjustEnvironment
{
    Sandbox = 0,
    Production = 1,
}
