using Corvane;
using Vexa;

/// <summary>
/// A fixed-size cache of engine object names by instance id, so that reading a name does not make a new
/// text each time. When all slots were used once the index is emptied and filling starts again at slot 0.
/// </summary>
public sealed class ObjectNameMgr : Singleton<ObjectNameMgr>
{
    public const int SlotCount = 8192;

    public readonly Dictionary<int, int> slotIndexDic = new(SlotCount);
    public readonly string?[] nameSlots = new string?[SlotCount];
    public int curSlotIndex;

    /// <summary>The cached name of <paramref name="obj"/>, caching it first when needed.</summary>
    public string GetObjectName(VexaObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        int id = obj.InstanceId;
        if (slotIndexDic.TryGetValue(id, out int slot))
            return nameSlots[slot] ?? string.Empty;
        slot = curSlotIndex;
        slotIndexDic[id] = slot;
        nameSlots[slot] = obj.Name;
        curSlotIndex++;
        if (curSlotIndex >= SlotCount)
        {
            slotIndexDic.Clear();
            curSlotIndex = 0;
        }
        return nameSlots[slot] ?? string.Empty;
    }

    /// <summary>Replaces the cached text when the object's name is cached, then renames the object.</summary>
    public void SetObjectName(VexaObject obj, string name)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (slotIndexDic.TryGetValue(obj.InstanceId, out int slot))
            nameSlots[slot] = name;
        obj.Name = name;
    }

    /// <summary>Whether the object's name is in the cache now.</summary>
    public bool IsCached(VexaObject obj) => obj != null && slotIndexDic.ContainsKey(obj.InstanceId);
}
