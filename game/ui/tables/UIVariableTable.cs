using Vexa;

namespace Corvane;

/// <summary>
/// Typed values authored on a layout, found by name by the variable binds below the table. When it wakes up the table
/// starts the binds on its object and below it, down to but not into objects with a table of their own.
/// </summary>
public sealed class UIVariableTable : Behaviour
{
    static readonly List<UIVariableBind> scratch = new();

    [AuthoredField]
    UIVariable[] variables = [];

    Dictionary<string, UIVariable>? lookup;

    public IReadOnlyList<UIVariable> Variables => variables;

    /// <summary>Sets the authored variables (templates and tests); before the first lookup.</summary>
    internal void SetAuthoredVariables(UIVariable[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (lookup != null)
            throw new InvalidOperationException("The variable table is in use already.");
        variables = values;
    }

    protected override void OnCreated() => InternalInitializeBinds(Transform);

    /// <summary>The variable of that name, or null.</summary>
    public UIVariable? FindVariable(string? name)
    {
        if (lookup == null)
        {
            lookup = new Dictionary<string, UIVariable>(StringComparer.Ordinal);
            for (int i = 0; i < variables.Length; i++)
            {
                // A repeated name keeps its first variable.
                var v = variables[i];
                if (v?.name != null)
                    lookup.TryAdd(v.name, v);
            }
        }
        if (name == null)
            return null;
        return lookup.TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>Starts the binds on the object, then those below it that belong to no nested table.</summary>
    public static void InternalInitializeBinds(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        InitializeBindsOn(transform);
        for (int i = 0; i < transform.ChildCount; i++)
            InitializeBindsDeep(transform.GetChild(i));
    }

    /// <summary>Nothing on an object with a table of its own (that table starts its binds); else its binds and its children's.</summary>
    public static void InitializeBindsDeep(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.SceneObject.GetComponent<UIVariableTable>() != null)
            return;
        InitializeBindsOn(transform);
        for (int i = 0; i < transform.ChildCount; i++)
            InitializeBindsDeep(transform.GetChild(i));
    }

    static void InitializeBindsOn(Transform transform)
    {
        // The walk may go deep while a bind's start-up runs; take a private copy of this object's binds.
        scratch.Clear();
        transform.SceneObject.GetComponents(scratch);
        var binds = scratch.Count == 0 ? [] : scratch.ToArray();
        scratch.Clear();
        for (int i = 0; i < binds.Length; i++)
            binds[i].Initialize();
    }
}
