namespace Vexa.Animation;

/// <summary>
/// Behaviour types that content may place on states, by type name. Authored behaviours carry their fields as JSON
/// (nested records included), read into a new instance for each animator.
/// </summary>
public static class StateMachineBehaviours
{
    static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public static void Register<T>(string? typeName = null) where T : StateMachineBehaviour, new()
    {
        lock (byName)
            byName[typeName ?? typeof(T).Name] = typeof(T);
    }

    public static bool IsRegistered(string typeName)
    {
        lock (byName)
            return byName.ContainsKey(typeName);
    }

    /// <summary>A new behaviour of the named type with the authored fields; null (logged) for an unknown type or bad fields.</summary>
    public static StateMachineBehaviour? Create(string typeName, string fieldsJson)
    {
        Type? type;
        lock (byName)
            byName.TryGetValue(typeName, out type);
        if (type == null)
        {
            Log.Warning($"[StateMachineBehaviours] no behaviour type {typeName} is registered");
            return null;
        }
        try
        {
            return (StateMachineBehaviour?)JsonMapper.FromJson(fieldsJson.Length == 0 ? "{}" : fieldsJson, type);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"[StateMachineBehaviours] {typeName}: {e.Message}");
            return null;
        }
    }
}
