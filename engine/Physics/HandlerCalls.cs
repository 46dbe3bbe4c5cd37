namespace Vexa.Physics;

/// <summary>
/// Calls one kind of handler on every component of an object that takes it (a behaviour only while it runs), each call
/// isolated: what the physics steps use for their enter, stay and exit reports.
/// </summary>
internal static class HandlerCalls
{
    public static void Tell<THandler, TArg>(SceneObject obj, TArg arg, int call, Action<THandler, TArg, int> invoke)
        where THandler : class
    {
        if (!VexaObject.Alive(obj))
            return;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not THandler h || h is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                invoke(h, arg, call);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
