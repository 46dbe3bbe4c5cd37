using Vexa;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Base of the pass-through layers: they answer a pointer event themselves and hand the same event to the one element
/// right below them (its own handlers only). A pass never comes back into the component that started it.
/// </summary>
public abstract class PassEvent : Behaviour
{
    static readonly List<RaycastResult> results = new();
    bool passing;

    public void PassEventDown<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(data);
        if (passing)
            return;
        passing = true;
        try
        {
            ExecuteOnNextBelow(data, results, function);
        }
        finally
        {
            passing = false;
        }
    }

    /// <summary>
    /// Runs <paramref name="function"/> on the first element the pointer's raycast meets other than the one it hit
    /// (that element's own handlers only); <paramref name="results"/> is scratch, empty again afterwards.
    /// </summary>
    internal static void ExecuteOnNextBelow<T>(PointerEventData data, List<RaycastResult> results, ExecuteEvents.EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        var es = EventSystem.Current;
        if (es == null)
            return;
        results.Clear();
        try
        {
            es.RaycastAll(data, results);
            var hit = data.PointerCurrentRaycast.SceneObject;
            for (int i = 0; i < results.Count; i++)
            {
                var o = results[i].SceneObject;
                if (o == null || ReferenceEquals(o, hit))
                    continue;
                ExecuteEvents.Execute(o, data, function);
                break;
            }
        }
        finally
        {
            results.Clear();
        }
    }
}
