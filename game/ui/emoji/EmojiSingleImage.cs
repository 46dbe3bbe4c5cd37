using System.Numerics;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace EmojiTextSpace;

/// <summary>
/// One animated emoji on its own: moves the texture rectangle of the raw image on its object through the emoji's
/// frames, one every 0.08 s, and sizes the image to the emoji. Scripts reach GetRectSize only.
/// </summary>
// The scripts read the picture's size only.
[LuaBind(Exclude = ["New", "FrameTime"])]
public sealed class EmojiSingleImage : Behaviour, IFrameHandler
{
    public const float FrameTime = 0.08f;

    RawImage? rawImage;
    string? _emojiStr;
    RectTransform? rectTransform;
    EmojiSingleImageUtil.EmojiSingleInfo emojiSingleInfo;
    int index = -1;
    float timer;

    /// <summary>Builds the shared frame table.</summary>
    [LuaHide]
    public static void BuildEmojiSingleImageLookUp(string text) => EmojiSingleImageUtil.BuildEmojiSingleImageLookUp(text);

    /// <summary>The frame shown next; -1 while stopped.</summary>
    [LuaHide]
    public int FrameIndex => index;

    [LuaHide]
    public string? EmojiName => _emojiStr;

    protected override void OnCreated()
    {
        rawImage = SceneObject.GetComponent<RawImage>();
        rectTransform = RectTransform.Of(SceneObject);
    }

    public Vector2 GetRectSize() => rectTransform?.SizeDelta ?? Vector2.Zero;

    /// <summary>Starts showing the named emoji from its first frame; null stops the animation.</summary>
    [LuaHide]
    public void SetEmojiSingleString(string? name)
    {
        if (name == null || rectTransform == null)
        {
            index = -1;
            return;
        }
        if (name == _emojiStr)
            return;
        _emojiStr = name;
        index = 0;
        emojiSingleInfo = EmojiSingleImageUtil.GetEmojiSingleImage(name);
        if (emojiSingleInfo.FrameCount > 0)
        {
            rectTransform.SizeDelta = new Vector2(emojiSingleInfo.size_w, emojiSingleInfo.size_h);
            if (rawImage != null)
                rawImage.UVRect = emojiSingleInfo.rect![0];
        }
    }

    [LuaHide]
    public void OnFrame()
    {
        if (rawImage == null || index < 0 || emojiSingleInfo.FrameCount == 0)
            return;
        timer += Time.DeltaTime;
        if (timer < FrameTime)
            return;
        timer = 0;
        var frames = emojiSingleInfo.rect!;
        if (index >= frames.Length)
        {
            index = 0;
            return;
        }
        rawImage.UVRect = frames[index];
        index++;
    }
}
