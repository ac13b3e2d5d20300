namespace HexPop.Framework.Bus;

/// <summary>A bus listener. Two callbacks on the same target and method are equal, so a fresh one unregisters.</summary>
public delegate void BroadcastCallBack(object[] _objs);
