using Vexa;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>
/// Fades an actor out (on a fade material of each renderer) or in (on its own materials) over a time in scaled game
/// seconds, by the alpha of the main colour set through each renderer's property block, and calls back once when the
/// fade ends; the renderers then get their own materials back at full colour. Starting one kind of fade ends a
/// running fade of the other kind with its callback. Script-bound: <see cref="Fadeout"/> and <see cref="Fadein"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class ActorFadeout : Behaviour, IFrameHandler
{
    /// <summary>One renderer of the actor and the material it fades out on.</summary>
    public sealed class RenderItem
    {
        public Renderer? renderer;
        public Material? materal;

        [NonSerialized]
        public Material? orignalMaterial;

        [NonSerialized]
        public PropertyBlock? propertyBlock;
    }

    [AuthoredField]
    internal RenderItem[] renderList = [];

    internal float fadeout = -1;
    internal float fadeoutTotal = -1;
    internal float fadein = -1;
    internal float fadeinTotal = -1;
    internal Action? fadeoutCallback;
    internal Action? fadeinCallback;

    protected override void OnCreated()
    {
        for (int i = 0; i < renderList.Length; i++)
        {
            var item = renderList[i];
            if (item?.renderer != null)
                item.orignalMaterial = item.renderer.SharedMaterial;
        }
    }

    [LuaHide]
    public int GetListSize() => renderList.Length;

    /// <summary>Fades out over <paramref name="time"/> seconds; zero or less ends at once, callback included.</summary>
    public void Fadeout(float time, Action? callback)
    {
        fadeoutCallback = callback;
        fadeout = fadeoutTotal = time;
        if (fadein > 0)
        {
            ClearCache();
            fadein = fadeinTotal = -1;
            Call(ref fadeinCallback);
        }
        // A fade that never reaches the countdown would never call back, and a caller that releases the actor there
        // would never release it.
        if (!(time > 0))
        {
            EndFadeout();
            return;
        }
        EachLive(static (item, _) => item.renderer!.SharedMaterial = item.materal, 0);
    }

    /// <summary>Fades in from transparent over <paramref name="time"/> seconds; zero or less ends at once, callback included.</summary>
    public void Fadein(float time, Action? callback)
    {
        fadeinCallback = callback;
        fadein = fadeinTotal = time;
        if (fadeout > 0)
        {
            ClearCache();
            fadeout = fadeoutTotal = -1;
            Call(ref fadeoutCallback);
        }
        if (!(time > 0))
        {
            EndFadein();
            return;
        }
        SetMainColor(new Color(1, 1, 1, 0));
    }

    /// <summary>Every renderer back on the material it had at wake-up, at full colour.</summary>
    [LuaHide]
    public void ClearCache()
    {
        EachLive(static (item, _) => item.renderer!.SharedMaterial = item.orignalMaterial, 0);
        SetMainColor(Color.White);
    }

    void IFrameHandler.OnFrame()
    {
        float dt = Time.DeltaTime;
        if (fadeout > 0)
        {
            SetMainColor(new Color(1, 1, 1, fadeout / fadeoutTotal));
            fadeout -= dt;
            if (fadeout <= 0)
                EndFadeout();
        }
        else if (fadein > 0)
        {
            SetMainColor(new Color(1, 1, 1, 1 - fadein / fadeinTotal));
            fadein -= dt;
            if (fadein <= 0)
                EndFadein();
        }
    }

    void EndFadeout()
    {
        Call(ref fadeoutCallback);
        ClearCache();
        fadeout = fadeoutTotal = -1;
    }

    void EndFadein()
    {
        Call(ref fadeinCallback);
        ClearCache();
        fadein = fadeinTotal = -1;
    }

    void SetMainColor(Color color) => EachLive(static (item, c) =>
    {
        var block = item.propertyBlock ??= new PropertyBlock();
        block.SetColor(ShaderProperty.MainColor, c);
        item.renderer!.SetPropertyBlock(block);
    }, color);

    // Items without a renderer, or whose renderer is gone, are passed over.
    void EachLive<TArg>(Action<RenderItem, TArg> action, TArg arg)
    {
        for (int i = 0; i < renderList.Length; i++)
        {
            var item = renderList[i];
            if (item?.renderer != null && Alive(item.renderer))
                action(item, arg);
        }
    }

    // Cleared before the call, so each registration fires once even when the callback starts another fade.
    void Call(ref Action? slot)
    {
        var callback = slot;
        slot = null;
        Callbacks.Call(callback, nameof(ActorFadeout), "fade", Name);
    }
}
