namespace Corvane;

/// <summary>One process-wide instance of <typeparamref name="T"/>, created on first use and never destroyed. Main thread only.</summary>
public class Singleton<T>
    where T : class, new()
{
    static T? instance;

    public static T Instance => instance ??= new T();
}
