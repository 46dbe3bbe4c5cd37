namespace Vexa.UI;

/// <summary>
/// A pool of graphic meshes: graphics take a mesh when they first need one and give it back when they stop drawing.
/// Up to <see cref="Capacity"/> given-back meshes are kept for reuse; more are dropped.
/// </summary>
public sealed class UIMeshPool
{
    public const int DefaultCapacity = 2048;

    readonly Stack<UIMesh> free = new();
    int capacity = DefaultCapacity;

    public UIMeshPool(string name) => Name = name;

    public string Name { get; }

    public int Capacity
    {
        get => capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(Capacity));
            capacity = value;
            while (free.Count > capacity)
                free.Pop();
        }
    }

    /// <summary>Meshes kept for reuse right now.</summary>
    public int Count => free.Count;

    public UIMesh Get() => free.Count > 0 ? free.Pop() : new UIMesh();

    public void Release(UIMesh? mesh)
    {
        if (mesh == null)
            return;
        mesh.Clear();
        if (free.Count < capacity)
            free.Push(mesh);
    }
}
