/*
 * Rebinds the skinned meshes of an attachment by looking up each of their bones by name in a table
 * built from this character's root bone. That table is filled on creation and must be built again
 * whenever the skeleton changes, since lookups read only the table. Attachments arrive through
 * AttachMesh from the scripts, or are instantiated on enable in cutscene mode; both go through
 * AttachObj, which rebinds the meshes and then the effect placeholders. The last attachment
 * recorded is the one that later root bone changes act on.
 */
using Vexa;
using Vexa.Assets;
using Vexa.Rendering;
using Vexa.Script;

namespace Game;

/// <summary>
/// Binds separately made skinned meshes (weapons, costume parts) onto a character's skeleton by bone name, and makes
/// the effect placeholders inside such an attachment follow the bones of the same names. In cutscene mode it makes
/// and binds its own authored attachment while enabled. Script surface: AttachMesh.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class AttachSkin : Behaviour
{
    /// <summary>
    /// Shared by all instances, so each use clears them before filling and again afterwards, which
    /// keeps no reference to an attachment between calls.
    /// </summary>
    static readonly List<SkinnedMeshRenderer> skinScratch = new();
    static readonly List<GameObjectAttach> attachScratch = new();

    [AuthoredField]
    internal Transform? rootBone;
    [AuthoredField]
    internal TemplateAsset? attachPrefab;
    [AuthoredField]
    internal Transform? headBone;
    [AuthoredField]
    internal bool isCG;
    [AuthoredField]
    internal Transform? attachRootBone;
    Dictionary<string, Transform>? boneDict;
    /// <summary>
    /// The copy made in cutscene mode, owned and destroyed here; attachObj is only a record and may
    /// point to an object the caller owns.
    /// </summary>
    SceneObject? weapon;
    SceneObject? attachObj;

    [LuaHide]
    public TemplateAsset? AttachPrefab => attachPrefab;

    [LuaHide]
    public Transform? AttachRootBone => attachRootBone;

    [LuaHide]
    public Transform? RootBone => rootBone;

    [LuaHide]
    public Transform? HeadBone
    {
        get => headBone;
        set => headBone = value;
    }

    /// <summary>
    /// Setting this only stores the flag: the authored attachment is made at the next enable, and
    /// the root bone choice changes at the next Attach.
    /// </summary>
    [LuaHide]
    public bool IsCG
    {
        get => isCG;
        set => isCG = value;
    }

    [LuaHide]
    public SceneObject? AttachedObject => attachObj;

    /// <summary>Bone name to bone, for diagnostics and tests.</summary>
    [LuaHide]
    public IReadOnlyDictionary<string, Transform> BoneDict => boneDict ??= new Dictionary<string, Transform>(StringComparer.Ordinal);

    protected override void OnCreated()
    {
        // Has to precede the table build, which would otherwise have no bone to start from.
        if (rootBone == null || !rootBone.IsAlive)
            rootBone = Transform;
        ResetBoneDict();
    }

    protected override void OnEnabled()
    {
        if (!isCG)
            return;
        if (weapon == null || !weapon.IsAlive)
        {
            if (attachPrefab == null || !attachPrefab.IsAlive)
                return;
            weapon = attachPrefab.Instantiate();
        }
        attachObj = weapon;
        AttachObj(weapon);
    }

    protected override void OnDisabled() => DropWeapon();

    protected override void OnDestroyed() => DropWeapon();

    void DropWeapon()
    {
        if (weapon != null && weapon.IsAlive)
            Destroy(weapon);
        weapon = null;
    }

    /// <summary>Builds the bone table again from the root bone (after the skeleton changed).</summary>
    [LuaHide]
    public void ResetBoneDict()
    {
        // Cleared in place, so a reference taken earlier from BoneDict shows the new bones.
        if (boneDict == null)
            boneDict = new Dictionary<string, Transform>(StringComparer.Ordinal);
        else
            boneDict.Clear();
        if (rootBone != null && rootBone.IsAlive)
            BuildBoneDict(rootBone);
    }

    void BuildBoneDict(Transform bone)
    {
        // Parents come before children, and the first bone met keeps a name. A second "Hand" is
        // logged and its whole branch skipped, so fingers below it don't enter the table.
        if (!boneDict!.TryAdd(bone.Name, bone))
        {
            Log.Error($"美术或策划注意！当前模型有重复的命名bone name: {bone.Name} -> {Name}    警告：如果此条内容不改正确的话请项目组的人吃下午茶");
            return;
        }
        for (int i = 0; i < bone.ChildCount; i++)
            BuildBoneDict(bone.GetChild(i));
    }

    /// <summary>
    /// Records the attachment even when it is null, which leaves SetRootBone nothing to act on. The
    /// previous attachment is neither destroyed nor given its bones back.
    /// </summary>
    public void AttachMesh(SceneObject? attachObj)
    {
        this.attachObj = attachObj;
        AttachObj(attachObj);
    }

    [LuaHide]
    public void AttachObj(SceneObject? attach)
    {
        if (attach == null || !attach.IsAlive)
            return;
        skinScratch.Clear();
        attach.GetComponentsInChildren(skinScratch);
        for (int i = 0; i < skinScratch.Count; i++)
            Attach(skinScratch[i]);
        skinScratch.Clear();
        attachScratch.Clear();
        attach.GetComponentsInChildren(attachScratch);
        for (int i = 0; i < attachScratch.Count; i++)
        {
            var placeholder = attachScratch[i];
            var parent = placeholder.Transform.Parent;
            Transform? bone = null;
            // The placeholder's parent supplies the bone name; with no match the target becomes
            // null, replacing one from an earlier attach.
            if (parent != null)
                boneDict!.TryGetValue(parent.Name, out bone);
            // Reusing the component keeps repeated attaching from stacking followers.
            var follow = placeholder.SceneObject.GetComponent<AttachTransform>() ?? placeholder.SceneObject.AddComponent<AttachTransform>();
            follow.Target = bone;
        }
        attachScratch.Clear();
    }

    /// <summary>Points one skinned mesh at the bones of this skeleton that carry its bones' names.</summary>
    [LuaHide]
    public void Attach(SkinnedMeshRenderer? skinnedMesh)
    {
        if (skinnedMesh == null || !skinnedMesh.IsAlive)
            return;
        var old = skinnedMesh.Bones;
        // Skin weights refer to bones by index, so length and order are kept: Hip, Gem, Hand with
        // Gem unknown becomes Hip, null, Hand.
        var bones = new Transform?[old.Length];
        for (int i = 0; i < old.Length; i++)
        {
            var b = old[i];
            if (b == null || !b.IsAlive)
            {
                Log.Warning("The skinned mesh missing a bone at index: " + i);
                continue;
            }
            if (boneDict!.TryGetValue(b.Name, out var mine))
                bones[i] = mine;
            else
                Log.Warning("Can not find the bone: " + b.Name);
        }
        skinnedMesh.Bones = bones;
        // In cutscene mode attachRootBone wins if set; otherwise headBone, then rootBone.
        skinnedMesh.RootBone = isCG && attachRootBone != null ? attachRootBone : headBone != null ? headBone : rootBone;
    }

    /// <summary>
    /// Restores bone arrays only, and only if the object itself carries an AttachSkinObject; root
    /// bones and placeholder targets stay as they are.
    /// </summary>
    [LuaHide]
    public void ClearMeshes(SceneObject? attachObj)
    {
        if (attachObj != null && attachObj.IsAlive)
            attachObj.GetComponent<AttachSkinObject>()?.ResetBone();
    }

    /// <summary>
    /// Changes the attached meshes only; the rootBone field and the bone table keep their values,
    /// which is what lets ResetRootBone go back.
    /// </summary>
    [LuaHide]
    public void SetRootBone(Transform? rootBone) => SetRootBoneOfAttached(rootBone);

    [LuaHide]
    public void ResetRootBone() => SetRootBoneOfAttached(rootBone);

    void SetRootBoneOfAttached(Transform? bone)
    {
        if (attachObj == null || !attachObj.IsAlive)
            return;
        skinScratch.Clear();
        attachObj.GetComponentsInChildren(skinScratch, includeInactive: true);
        for (int i = 0; i < skinScratch.Count; i++)
            skinScratch[i].RootBone = bone;
        skinScratch.Clear();
    }
}
