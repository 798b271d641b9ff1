namespace Terraceworks.Core;

/// <summary>A message listener; two are equal when they have the same receiver and handler.</summary>
public delegate void BroadcastCallBack(object[] _objs);
