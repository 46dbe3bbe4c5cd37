namespace Glimr;

/// <summary>Analysis block: the profiling level and the Lua memory sampler's settings.</summary>
public sealed class PipelineAnalyzeSetting
{
    public sealed class LuaMemorySetting
    {
        public int runCount = 100;
        public MinMaxFloat precisionRange = new(1000, 100000);
        public MinMaxFloat memoryRange = new(8, 512);
    }

    public int profillingLevel;
    public LuaMemorySetting luaMemorySetting = new();
}
