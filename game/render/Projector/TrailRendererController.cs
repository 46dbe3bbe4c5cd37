using System.Numerics;
using Vexa;
using Vexa.Particles;

namespace Glimr;

/// <summary>
/// Keeps the trails below its object from drawing a streak across a jump: they are cleared when the object is
/// enabled again and, at each <see cref="RefreshTrailRender"/>, when a trail moved 4 units or more since the last
/// check. The trails are collected once, at the first enabling.
/// </summary>
public sealed class TrailRendererController : Behaviour
{
    public sealed class TrailRendererItem
    {
        public TrailRenderer? renderer;
        public Vector3 lastPosition;
    }

    const float jumpSq = 16f;

    public List<TrailRendererItem>? trailRendererList;

    protected override void OnEnabled()
    {
        if (trailRendererList == null)
        {
            trailRendererList = new List<TrailRendererItem>();
            var found = ListPool<TrailRenderer>.Get();
            SceneObject.GetComponentsInChildren(found);
            for (int i = 0; i < found.Count; i++)
            {
                trailRendererList.Add(new TrailRendererItem { renderer = found[i] });
                found[i].Clear();
            }
            ListPool<TrailRenderer>.Release(found);
            return;
        }
        for (int i = 0; i < trailRendererList.Count; i++)
        {
            var item = trailRendererList[i];
            if (Alive(item.renderer))
                item.renderer!.Clear();
            item.lastPosition = Vector3.Zero;
        }
    }

    public void RefreshTrailRender()
    {
        var list = trailRendererList;
        if (list == null)
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (!Alive(item.renderer))
            {
                list.RemoveAt(i);
                continue;
            }
            var position = item.renderer!.Transform.Position;
            if (Vector3.DistanceSquared(position, item.lastPosition) >= jumpSq)
                item.renderer.Clear();
            item.lastPosition = position;
        }
    }
}
