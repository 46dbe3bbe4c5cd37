/*
 * Picks one benchmark by the first command-line argument and returns its result as the process
 * exit code. The remaining arguments go to that benchmark unchanged.
 */
namespace Vexa.Bench;

/// <summary>Benchmarks, each side by side with the reference it is measured against. Run: dotnet run -c Release --project bench -- NAME</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "list";
        // The name is cut off so that each benchmark finds its own first argument at index 0:
        // "particles 5000 60" passes "5000" and "60". With no further arguments it gets an empty
        // array, not null.
        var rest = args.Length > 1 ? args[1..] : [];
        // Matching is case-sensitive, so "Particles" ends in the default branch.
        switch (name)
        {
            case "lua-call":
                return LuaCallBench.Run(rest);
            case "net":
                return NetBench.Run(rest);
            case "lua-receive":
                return LuaReceiveBench.Run(rest);
            case "download":
                return DownloadBench.Run(rest);
            case "render":
                return RenderBench.Run(rest);
            case "skinning":
                return SkinningBench.Run(rest);
            case "audio":
                return AudioBench.Run(rest);
            case "particles":
                return ParticleBench.Run(rest);
            case "physics":
                return PhysicsBench.Run(rest);
            case "instancing":
                return InstancingBench.Run(rest);
            case "effects":
                return EffectBench.Run(rest);
            case "path":
                return PathBench.Run(rest);
            case "movers":
                return MoverBench.Run(rest);
            case "emoji":
                return EmojiTextBench.Run(rest);
            case "ui-list":
                return ListBench.Run(rest);
            case "scene-stream":
                return SceneStreamBench.Run(rest);
            default:
                // This list is written by hand, so a new case has to be added here too.
                Console.WriteLine("benchmarks: lua-call, net, lua-receive, download, render, skinning, particles, physics, audio, instancing, effects, path, movers, emoji, ui-list, scene-stream");
                // "list", also used when no name is given, has no case of its own and succeeds
                // with 0; an unknown name returns 2.
                return name == "list" ? 0 : 2;
        }
    }
}
