namespace Vexa.Rendering;

/// <summary>Command buffers for reuse: get one by name, execute it, release it.</summary>
public static class CommandPool
{
    static readonly Stack<CommandBuffer> free = new();

    /// <summary>Buffers handed out and not yet released (leak checks).</summary>
    public static int Outstanding { get; private set; }

    public static CommandBuffer Get(string name = "")
    {
        var cmd = free.Count > 0 ? free.Pop() : new CommandBuffer();
        cmd.InPool = false;
        cmd.Name = name ?? string.Empty;
        Outstanding++;
        return cmd;
    }

    public static void Release(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        if (cmd.InPool)
            throw new InvalidOperationException($"Command buffer '{cmd.Name}' was released twice.");
        cmd.InPool = true;
        cmd.Clear();
        Outstanding--;
        free.Push(cmd);
    }
}
