using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// A dropdown that reports when its option list opens and closes, and shows one set of objects while it is open and
/// another while it is closed. Bound to the scripts as a type only.
/// </summary>
[LuaBind(Exclude = ["OnValueChanged", "Template", "CaptionText", "CaptionImage", "ItemText", "ItemHeight", "Options", "IsExpanded", "Value", "New", "SetValueWithoutNotify", "AddOptions", "ClearOptions", "RefreshShownValue", "Show", "GetItem", "Hide"])]
public sealed class DropdownEx : Dropdown
{
    [AuthoredField]
    [LuaHide]
    public SceneObject?[] activeGameObject = [];

    [AuthoredField]
    [LuaHide]
    public SceneObject?[] inactiveGameObject = [];

    [LuaHide]
    public event Action<bool>? OnShowStatusChange;

    bool listShowStatus;

    [LuaHide]
    public bool ListShowStatus
    {
        get => listShowStatus;
        set
        {
            if (listShowStatus == value)
                return;
            OnShowStatusChange?.Invoke(value);
            ShowGameObject(value);
            listShowStatus = value;
        }
    }

    [LuaHide]
    public void ShowGameObject(bool show)
    {
        for (int i = 0; i < activeGameObject.Length; i++)
            activeGameObject[i]?.SetActive(show);
        for (int i = 0; i < inactiveGameObject.Length; i++)
            inactiveGameObject[i]?.SetActive(!show);
    }

    [LuaHide]
    public void AddListChangeListener(Action<bool> listener) => OnShowStatusChange += listener;

    [LuaHide]
    public void RemoveListChangeListener(Action<bool> listener) => OnShowStatusChange -= listener;

    protected override void OnListCreated() => ListShowStatus = true;

    protected override void OnListDestroying() => ListShowStatus = false;
}
