namespace Pelio;

/// <summary>Where the SDK is in its one start-up: it only ever moves forward.</summary>
public enum PelioStatus
{
    NOT_INIT = 0,
    INITING = 1,
    PELIO_OPEN = 2,
    PELIO_CLOSE = 3,
}
