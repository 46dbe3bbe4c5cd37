using Vexa;
using Vexa.UI;

namespace Glimr.WebGL;

/// <summary>The image components still waiting for their sprite, retried once per frame by the start-up object.</summary>
public static class ImageAttachs
{
    static readonly HashSet<ImageAttach> attachSet = new();
    static readonly List<ImageAttach> passList = new();
    static readonly List<ImageAttach> delAttachList = new();

    /// <summary>The UI sprite of a pooled sprite object; the pool's own sprite kind may hand out engine sprites directly.</summary>
    public static Func<object?, Sprite?> SpriteOf { get; set; } = static s => s as Sprite;

    public static int Count => attachSet.Count;

    public static bool Contains(ImageAttach attach) => attachSet.Contains(attach);

    public static void AddImageAttach(ImageAttach attach) => attachSet.Add(attach);

    public static void RemoveImageAttach(ImageAttach attach) => attachSet.Remove(attach);

    /// <summary>One retry pass over the set as it stood when the pass began.</summary>
    public static void Update()
    {
        if (attachSet.Count == 0)
            return;
        passList.AddRange(attachSet);
        for (int i = 0; i < passList.Count; i++)
        {
            var a = passList[i];
            if (!VexaObject.Alive(a) || a.TryGetSprite(false))
                delAttachList.Add(a);
        }
        passList.Clear();
        for (int i = 0; i < delAttachList.Count; i++)
            attachSet.Remove(delAttachList[i]);
        delAttachList.Clear();
    }

    public static void OnGameStop()
    {
        attachSet.Clear();
        delAttachList.Clear();
        passList.Clear();
    }
}
