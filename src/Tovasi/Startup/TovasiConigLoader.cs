namespace TovasiNS;

/// <summary>
/// Receives the configuration read from the file (null when the file gave none) and returns the one to use.
/// </summary>
public delegate TovasiConfig? TovasiConigLoader(TovasiConfig? config);
