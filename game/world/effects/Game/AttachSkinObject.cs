using Vexa;
using Vexa.Rendering;
using Vexa.Script;

namespace Game;

/// <summary>
/// Remembers an attachment's own bone arrays as they were when it woke up, so that they can be given back when it is
/// taken off a skeleton again. Script surface: ResetBone.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class AttachSkinObject : Behaviour
{
    /// <summary>One skinned mesh and its own bones.</summary>
    public struct Bone
    {
        public SkinnedMeshRenderer? mesh;
        public Transform?[]? bones;
    }

    Bone[]? bones;

    [LuaHide]
    public Bone[]? Bones => bones;

    protected override void OnCreated()
    {
        if (bones != null && bones.Length > 0)
            return;
        SkinnedMeshRenderer[] meshes;
        var render = GetComponent<ActorRender>();
        if (render == null)
        {
            Log.Error($"[AttachSkinObject]没有找到ActorRender，影响效率， {Name}");
            meshes = Gather();
        }
        else
        {
            meshes = render.GetSkinnedMeshRenderers();
            if (meshes.Length == 0)
                meshes = Gather();
        }
        bones = new Bone[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
            bones[i] = new Bone { mesh = meshes[i], bones = meshes[i].Bones };
    }

    SkinnedMeshRenderer[] Gather()
    {
        var list = new List<SkinnedMeshRenderer>();
        SceneObject.GetComponentsInChildren(list);
        return list.ToArray();
    }

    public void ResetBone()
    {
        if (bones == null)
            return;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b.mesh != null && b.mesh.IsAlive && b.bones != null)
                b.mesh.Bones = b.bones;
        }
    }
}
