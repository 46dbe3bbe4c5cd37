/*
 * Checks a component that counts frames over a sample period and reports the average rate through
 * an event. Frame times above a threshold are cut down to it, so one stall cannot distort the rate
 * much. A changed period applies only from the next sample, so WithPeriod first runs out the
 * default one. Tests then step frames of chosen lengths and compare the reports, in C# and through
 * Lua.
 */
using Vexa;
using Vexa.Script;

namespace Game.Tests.Core;

public sealed class FPSSamplerTests : EngineTest
{
    readonly List<int> reports = new();

    FPSSampler Add()
    {
        var sampler = new SceneObject("GameRoot").AddComponent<FPSSampler>();
        sampler.FPSEvent += reports.Add;
        return sampler;
    }

    static void Frames(int count, float dt) => HeadlessEngine.Step(count, dt);

    /// <summary>A sampler whose first (default-length) sample is over, so its next one has the given period.</summary>
    static FPSSampler WithPeriod(float period)
    {
        var sampler = new SceneObject("GameRoot").AddComponent<FPSSampler>();
        sampler.SamplePeriod = period;
        bool reported = false;
        Action<int> first = _ => reported = true;
        sampler.FPSEvent += first;
        // The sample in progress keeps its 60 s length. At 0.1 s a frame that takes about 600
        // frames, so 1000 is an ample limit that still ends the loop if no report comes.
        for (int i = 0; i < 1000 && !reported; i++)
            Frames(1, 0.1f);
        sampler.FPSEvent -= first;
        Assert.True(reported);
        return sampler;
    }

    [Fact]
    public void Steady_thirty_frames_per_second_reports_thirty_after_a_minute()
    {
        var sampler = Add();
        Assert.Equal(60f, sampler.SamplePeriod);
        Assert.Equal(0.1f, sampler.ThresholdDeltaTime);
        // 1790 frames are 59.67 s, just short of the period; 20 more pass 60 s and give one
        // report.
        Frames(1790, 1f / 30f);
        Assert.Empty(reports);
        Frames(20, 1f / 30f);
        Assert.Equal([30], reports);
    }

    [Fact]
    public void A_long_stall_counts_as_the_threshold()
    {
        var sampler = WithPeriod(2f);
        sampler.FPSEvent += reports.Add;
        Frames(30, 1f / 30f);
        // Counted in full, the 5 s stall would end the 2 s sample at once; cut to the default
        // threshold, it adds only 0.1 s.
        Frames(1, 5f);
        // 1 s of frames + 0.1 s stall: the sample is not over yet.
        Assert.Empty(reports);
        Frames(28, 1f / 30f);
        // 59 frames over 1 + 0.1 + 28/30 s.
        Assert.Equal([29], reports);
    }

    /// <summary>
    /// The rates are 29.5, 28.5 and 30.5. Halves round to the even number, giving 30, 28 and 30.
    /// </summary>
    [Theory]
    [InlineData(59, 2f, 30)]
    [InlineData(57, 2f, 28)]
    [InlineData(61, 2f, 30)]
    public void Half_rates_go_to_the_even_neighbour(int frames, float seconds, int expected)
    {
        Assert.Equal(expected, FPSSampler.ReportedRate(frames, seconds));
    }

    [Fact]
    public void A_new_sample_starts_after_each_report_even_without_subscribers()
    {
        var sampler = WithPeriod(1f);
        // These 16 frames fill one second with nobody listening, and a new sample must still
        // begin. It then gets 8 frames in 0.5 s and 16 in another 0.5 s, which makes 24. The frame
        // times are exact binary fractions, so the sums reach 1 without rounding.
        Frames(16, 0.0625f);
        sampler.FPSEvent += reports.Add;
        Frames(8, 0.0625f);
        Frames(8, 0.03125f);
        Assert.Empty(reports);
        Frames(8, 0.03125f);
        Assert.Equal([24], reports);
        // This is a new delegate, but delegates are equal when target and method match, so it
        // removes the one added above.
        sampler.FPSEvent -= reports.Add;
        Frames(40, 0.0625f);
        Assert.Single(reports);
    }

    [Fact]
    public void Concurrent_subscriptions_are_all_kept()
    {
        var sampler = WithPeriod(0.1f);
        int calls = 0;
        // If adding a handler were a plain read and write, parallel additions could overwrite each
        // other and the count would fall below 64.
        Parallel.For(0, 64, _ => sampler.FPSEvent += _ => Interlocked.Increment(ref calls));
        Frames(1, 0.1f);
        Assert.Equal(64, calls);
    }

    [Fact]
    public void Scripts_set_the_settings_subscribe_read_and_assign_the_callback()
    {
        using var lua = new LuaState(BindyReRegister.Register);
        GameLuaBinder.Register(lua);
        lua.Start();
        var sampler = WithPeriod(1f);
        lua.SetGlobal("sampler", sampler);
        lua.DoString("""
            got = {}
            sampler.SamplePeriod = 1
            sampler.ThresholdDeltaTime = 0.25
            sampler:add_FPSEvent(function(fps) got[#got + 1] = 'a' .. fps end)
            """);
        Assert.Equal(1f, sampler.SamplePeriod);
        Assert.Equal(0.25f, sampler.ThresholdDeltaTime);
        // Each 0.5 s frame is cut to the new 0.25 s threshold, so four of them fill the 1 s period
        // and report 4.
        Frames(4, 0.5f);
        Assert.Equal("a4", Result(lua, "table.concat(got, ',')"));
        lua.DoString("""
            kept = sampler.FPSEvent
            sampler.FPSEvent = function(fps) got[#got + 1] = 'b' .. fps end
            """);
        Assert.Equal(true, Result(lua, "kept ~= nil"));
        Frames(8, 0.125f);
        Assert.Equal("a4,b8", Result(lua, "table.concat(got, ',')"));
    }

    /// <summary>
    /// The value travels through a global, so the expression can be any Lua text that fits on the
    /// right of an assignment.
    /// </summary>
    static object? Result(LuaState lua, string expression)
    {
        lua.DoString("__result = " + expression);
        return lua.GetGlobal("__result");
    }
}
