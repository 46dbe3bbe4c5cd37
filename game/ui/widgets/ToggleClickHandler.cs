using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Corvane;

/// <summary>Forwards pointer clicks on its toggle's object to listeners (the scripts' through the toggle extensions).</summary>
[LuaBind]
public sealed class ToggleClickHandler : Behaviour, IPointerClickHandler
{
    public delegate void PointerEventDelegate(PointerEventData eventData);

    [LuaHide]
    public event PointerEventDelegate? PointerClickEvent;

    public void AddClickListener(PointerEventDelegate listener) => PointerClickEvent += listener;

    /// <summary>Takes every listener off, one by one.</summary>
    public void RemoveAllListeners()
    {
        var all = PointerClickEvent;
        if (all == null)
            return;
        foreach (var d in all.GetInvocationList())
            PointerClickEvent -= (PointerEventDelegate)d;
    }

    [LuaHide]
    public void OnPointerClick(PointerEventData eventData) => PointerClickEvent?.Invoke(eventData);
}
