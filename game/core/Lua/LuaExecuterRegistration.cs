using Glimr;

/// <summary>
/// STAND-IN until the render pipeline is merged: the pipeline's executer list takes registrations through
/// Executers.Instance.AddExecuter / RemoveExectuter; replace the two calls in WebGLLuaExcuter and drop this file.
/// </summary>
internal static class LuaExecuterRegistration
{
    internal static readonly List<IExecute> Registered = new();

    public static void AddExecuter(IExecute executer, bool isExecuteInEditMode)
    {
        _ = isExecuteInEditMode;
        if (!Registered.Contains(executer))
            Registered.Add(executer);
    }

    public static void RemoveExectuter(IExecute executer) => Registered.Remove(executer);
}
