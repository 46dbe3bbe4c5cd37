/*
 * Pins down when ObjectNameMgr answers from its cache, when it reads the object's name again, and
 * what happens once 8192 objects have been looked up.
 */
using Vexa;

namespace Game.Tests.Core.Lua;

public class ObjectNameMgrTests : Game.Tests.Core.EngineTest
{
    [Fact]
    public void NamesAreCachedUntilSetThroughTheManager()
    {
        var mgr = new ObjectNameMgr();
        var so = new SceneObject("first");
        Assert.Equal("first", mgr.GetObjectName(so));
        // Writing Name directly does not reach the cache, so the old name is still returned.
        so.Name = "changed behind its back";
        Assert.Equal("first", mgr.GetObjectName(so));
        mgr.SetObjectName(so, "second");
        Assert.Equal("second", mgr.GetObjectName(so));
        Assert.Equal("second", so.Name);
    }

    [Fact]
    public void The8193rdObjectEmptiesTheIndexAndTakesSlotZero()
    {
        var mgr = new ObjectNameMgr();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 8192; i++)
        {
            var so = new SceneObject("o" + i);
            objects.Add(so);
            mgr.GetObjectName(so);
        }
        // The first object's entry is already gone before another object is looked up.
        Assert.False(mgr.slotIndexDic.ContainsKey(objects[0].InstanceId));
        var last = new SceneObject("last");
        Assert.Equal("last", mgr.GetObjectName(last));
        Assert.Equal(0, mgr.slotIndexDic[last.InstanceId]);
        objects[0].Name = "renamed";
        // With its entry gone, the object's current name is read afresh.
        Assert.Equal("renamed", mgr.GetObjectName(objects[0]));
    }
}
