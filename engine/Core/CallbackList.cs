namespace Vexa;

/// <summary>
/// Registered receivers of one callback. Removal during a walk only blanks the slot; the walk
/// compacts afterwards. Entries added during a walk wait for the next one.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    T?[] items = new T?[16];
    int count;
    int walking;
    bool holes;

    public int Count => count;

    public void Add(T item)
    {
        if (count == items.Length)
            Array.Resize(ref items, count * 2);
        items[count++] = item;
    }

    public void Remove(T item)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                if (walking > 0)
                {
                    items[i] = null;
                    holes = true;
                }
                else
                {
                    Array.Copy(items, i + 1, items, i, count - i - 1);
                    items[--count] = null;
                }
                return;
            }
        }
    }

    /// <summary>Calls <paramref name="call"/> on every receiver present when the walk began, each isolated.</summary>
    public void Walk(Action<T> call)
    {
        int n = count;
        walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item == null)
                    continue;
                try
                {
                    call(item);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && holes)
                Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            if (items[r] != null)
                items[w++] = items[r];
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }
}
