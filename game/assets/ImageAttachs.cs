using Vexa;
using Vexa.UI;

namespace Glimr.WebGL;

/// <summary>The image components still waiting for their sprite, retried once per frame by the start-up object.</summary>
public static class ImageAttachs
{
    static readonly RetrySet<ImageAttach> attachSet = new(static a => a.TryGetSprite(false));

    /// <summary>The UI sprite of a pooled sprite object; the pool's own sprite kind may hand out engine sprites directly.</summary>
    public static Func<object?, Sprite?> SpriteOf { get; set; } = static s => s as Sprite;

    public static int Count => attachSet.Count;

    public static bool Contains(ImageAttach attach) => attachSet.Contains(attach);

    public static void AddImageAttach(ImageAttach attach) => attachSet.Add(attach);

    public static void RemoveImageAttach(ImageAttach attach) => attachSet.Remove(attach);

    /// <summary>One retry pass over the set as it stood when the pass began.</summary>
    public static void Update() => attachSet.Update();

    public static void OnGameStop()
    {
        attachSet.Clear();
    }
}
