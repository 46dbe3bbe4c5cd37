using Vexa;

/// <summary>Reads typed values from JSON texts through the engine's field mapper, lists included.</summary>
public static class JsonUtil
{
    const string PackTemplate = "{\"data\":{data}}";

    /// <summary>
    /// Reads a <typeparamref name="T"/>. The mapper only reads objects, so arrays and lists are wrapped as the
    /// <c>data</c> field of a <see cref="Pack{T}"/> first.
    /// </summary>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json == "null" && !typeof(T).IsValueType)
            return default;
        if (IsListType(typeof(T)))
        {
            var pack = JsonMapper.FromJson<Pack<T>>(PackTemplate.Replace("{data}", json, StringComparison.Ordinal));
            return pack == null ? default : pack.data;
        }
        return JsonMapper.FromJson<T>(json);
    }

    static bool IsListType(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>Holder used to read JSON lists.</summary>
    public class Pack<T>
    {
        public T? data;
    }
}
