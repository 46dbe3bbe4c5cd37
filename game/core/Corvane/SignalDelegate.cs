namespace Corvane;

/// <summary>A signal handler: every handler of one dispatch gets the same argument array.</summary>
public delegate void SignalDelegate(object[] args);
