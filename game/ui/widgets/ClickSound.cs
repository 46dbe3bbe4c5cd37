using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>
/// Plays its sound on every pointer click through the one callback all click sounds share, which the start-up
/// object sets at each game start to the scripts' "PlayAudio". Without an asset or a callback it is silent.
/// </summary>
[LuaBind]
public sealed class ClickSound : Behaviour, IPointerClickHandler
{
    public delegate void ClickDelegate(string bundleName, string assetName);

    public static ClickDelegate? OnClick { get; set; }

    [AuthoredField]
    public AssetID audioAsset;

    [LuaHide]
    public void OnPointerClick(PointerEventData eventData)
    {
        if (string.IsNullOrEmpty(audioAsset.AssetName))
            return;
        OnClick?.Invoke(audioAsset.BundleName, audioAsset.AssetName);
    }
}
