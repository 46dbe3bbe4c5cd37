using Vexa;

/// <summary>A fixed-size cache of engine object names by instance id, so that reading a name does not make a new text each time.</summary>
public sealed class ObjectNameMgr
{
    const int slotCount = 8192;

    public readonly Dictionary<int, int> slotIndexDic = new(slotCount);
    public readonly string[] nameSlots = new string[slotCount];
    public int curSlotIndex;

    public static ObjectNameMgr Instance => Corvane.Singleton<ObjectNameMgr>.Instance;

    public string GetObjectName(VexaObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        int id = obj.InstanceId;
        if (slotIndexDic.TryGetValue(id, out int slot))
            return nameSlots[slot];
        slot = curSlotIndex;
        slotIndexDic[id] = slot;
        nameSlots[slot] = obj.Name;
        curSlotIndex++;
        if (curSlotIndex >= slotCount)
        {
            slotIndexDic.Clear();
            curSlotIndex = 0;
        }
        return nameSlots[slot];
    }

    public void SetObjectName(VexaObject obj, string name)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (slotIndexDic.TryGetValue(obj.InstanceId, out int slot))
            nameSlots[slot] = name;
        obj.Name = name;
    }
}
