using Vexa;

namespace Corvane;

/// <summary>
/// Base of the components that bind to variables of the nearest <see cref="UIVariableTable"/> above them (or the
/// authored one). Started once, by its table's walk or by its own wake-up, whichever comes first.
/// </summary>
public abstract class UIVariableBind : Behaviour
{
    [AuthoredField]
    UIVariableTable? variableTable;

    bool binded;

    public UIVariableTable? VariableTable { get; set; }

    /// <summary>True between binding and unbinding.</summary>
    public bool Binded => binded;

    protected abstract void BindVariables();

    protected abstract void UnbindVariables();

    protected override void OnCreated() => Initialize();

    protected override void OnDestroyed()
    {
        if (!binded)
            return;
        UnbindVariables();
        binded = false;
    }

    /// <summary>Binds once: resolves the table and calls <see cref="BindVariables"/>.</summary>
    public void Initialize()
    {
        if (binded)
            return;
        binded = true;
        RefreshVariableTable();
        BindVariables();
    }

    public void RefreshVariableTable()
    {
        if (variableTable == null || !variableTable.IsAlive)
            variableTable = this.GetComponentInParentHard<UIVariableTable>();
        VariableTable = variableTable;
    }

    /// <summary>Null for an empty name or without a table; otherwise the table's variable of that name.</summary>
    public UIVariable? FindVariable(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        var table = VariableTable;
        if (table == null || !table.IsAlive)
            return null;
        return table.FindVariable(name);
    }

    /// <summary>Sets the authored table reference (templates and tests).</summary>
    internal void SetAuthoredTable(UIVariableTable? table) => variableTable = table;
}
