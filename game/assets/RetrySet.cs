using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// Components waiting for an asset, retried once per frame: one pass over the set as it stood when the pass
/// began; those that are done, or destroyed, leave it. Shared by the sprite and the raw-image waiters.
/// </summary>
internal sealed class RetrySet<T> where T : VexaObject
{
    readonly HashSet<T> attachSet = new();
    readonly List<T> passList = new();
    readonly List<T> delAttachList = new();
    readonly Func<T, bool> tryAgain;

    public RetrySet(Func<T, bool> tryAgain) => this.tryAgain = tryAgain;

    public int Count => attachSet.Count;

    public bool Contains(T attach) => attachSet.Contains(attach);

    public void Add(T attach) => attachSet.Add(attach);

    public void Remove(T attach) => attachSet.Remove(attach);

    public void Update()
    {
        if (attachSet.Count == 0)
            return;
        passList.AddRange(attachSet);
        for (int i = 0; i < passList.Count; i++)
        {
            var a = passList[i];
            if (!VexaObject.Alive(a) || tryAgain(a))
                delAttachList.Add(a);
        }
        passList.Clear();
        for (int i = 0; i < delAttachList.Count; i++)
            attachSet.Remove(delAttachList[i]);
        delAttachList.Clear();
    }

    public void Clear()
    {
        attachSet.Clear();
        delAttachList.Clear();
        passList.Clear();
    }
}
