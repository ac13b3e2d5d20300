/*
 * Selects the callback World.Invoke runs and names it in error logs.
 */
namespace HexPop.Runtime;

internal enum LifecycleCall
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
