/*
 * Keeps one shared list of executers added at run time and forwards each process step to them in
 * the order they were added. ForwardRender puts the shared instance first in its execute list, so
 * these items run ahead of the built-in passes at every step. The first read of Instance creates
 * and initializes the registry; AddExecuter and RemoveExectuter then change the list that Execute
 * walks.
 */
using Glimr.Analyze;
using Vexa;

namespace Glimr;

/// <summary>The executers other modules register at run time; itself the first item of the frame driver's list.</summary>
public sealed class Executers : IExecute
{
    public struct ExecuterItem
    {
        public IExecute executer;
        public bool isExecuteInEditMode;
        public string name;
    }

    static Executers? impl;

    public bool isInitialized;
    public List<ExecuterItem> list = new();

    public static Executers Instance
    {
        get
        {
            if (impl == null)
            {
                impl = new Executers();
                impl.Initialize();
            }
            return impl;
        }
    }

    public int Count => list.Count;

    public void Initialize()
    {
        if (isInitialized)
            return;
        isInitialized = true;
        list = new List<ExecuterItem>();
    }

    /// <summary>
    /// Only lowers the flag: the items stay listed until a later Initialize call replaces the list,
    /// and Instance does not make that call once the object exists.
    /// </summary>
    public void Dispose() => isInitialized = false;

    public void AddExecuter(IExecute executer, bool isExecuteInEditMode)
    {
        ArgumentNullException.ThrowIfNull(executer);
        // Identity is compared, not type, so two objects of one class may both be listed; adding
        // the same object again is logged and leaves the list unchanged.
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].executer, executer))
            {
                Log.Error("[Executers] AddExecuter，不允许重复添加Executer");
                return;
            }
        }
        list.Add(new ExecuterItem { executer = executer, isExecuteInEditMode = isExecuteInEditMode, name = executer.GetType().Name });
    }

    public void RemoveExectuter(IExecute executer)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].executer, executer))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    public void Execute(ProcessStep step, PipelineContext context)
    {
        bool editFilter = (step == ProcessStep.CameraRenderBegin || step == ProcessStep.CamerRenderEnd) && context.isEditModeCamera;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (editFilter && !item.isExecuteInEditMode)
                continue;
            Profilings.Begin(item.name, ProfilingLevel.Level3);
            item.executer.Execute(step, context);
            Profilings.End(item.name, ProfilingLevel.Level3);
        }
    }

    /// <summary>A fresh registry (tests).</summary>
    internal static void ResetForTests() => impl = null;
}
