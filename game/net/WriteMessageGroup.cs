namespace Glimr.Modules;

/// <summary>Messages sent back to back by one flush. Recycled through a shared pool of at most 2 (main thread only).</summary>
public sealed class WriteMessageGroup
{
    static readonly Stack<WriteMessageGroup> pool = new();

    internal readonly List<WriteMessage?> messagesList = new();
    internal int totalMessageCount;
    internal int curIndex;

    internal static int PoolCount => pool.Count;

    public int TotalMessageCount => totalMessageCount;

    public static WriteMessageGroup Alloc() => pool.Count > 0 ? pool.Pop() : new WriteMessageGroup();

    public void SetData(byte[] data)
    {
        var message = WriteMessage.Alloc();
        message.SetData(data);
        message.ByteSended = 0;
        if (totalMessageCount < messagesList.Count)
            messagesList[totalMessageCount] = message;
        else
            messagesList.Add(message);
        totalMessageCount++;
    }

    public WriteMessage GetWriteMessage() => messagesList[curIndex]!;

    public static void Free(WriteMessageGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        for (int i = 0; i < group.totalMessageCount; i++)
        {
            var message = group.messagesList[i];
            if (message != null)
                WriteMessage.Free(message);
            group.messagesList[i] = null;
        }
        group.totalMessageCount = 0;
        group.curIndex = 0;
        if (pool.Count <= 1)
            pool.Push(group);
    }
}
