/*
 * Checks that input state set between frames becomes visible as edges and phases once
 * HeadlessEngine.Step has run. Each test sets raw key or mouse state, steps one frame and reads
 * the result through Input.
 */
using System.Numerics;
using Vexa;

namespace Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    public InputTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    [Fact]
    public void Keys_report_down_held_and_up_on_frame_edges()
    {
        Input.SetKeyState(KeyCode.W, true);
        HeadlessEngine.Step();
        Assert.True(Input.GetKeyDown(KeyCode.W));
        Assert.True(Input.GetKey(KeyCode.W));
        // No new state is set here, so the second frame shows that the down edge lasts one frame
        // while the held state stays.
        HeadlessEngine.Step();
        Assert.False(Input.GetKeyDown(KeyCode.W));
        Assert.True(Input.GetKey(KeyCode.W));
        Input.SetKeyState(KeyCode.W, false);
        HeadlessEngine.Step();
        Assert.True(Input.GetKeyUp(KeyCode.W));
        Assert.False(Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void The_mouse_drives_touch_zero_through_its_phases()
    {
        var phases = new List<TouchPhase>();
        void Frame(Vector2 pos, bool down)
        {
            Input.SetMouseState(pos, down, false, false);
            HeadlessEngine.Step();
            // The first and last frames have no touch and add nothing, so six frames give four
            // phases.
            if (Input.TouchCount > 0)
                phases.Add(Input.GetTouch(0).Phase);
        }
        Frame(new(10, 10), false);
        Frame(new(10, 10), true);
        Frame(new(10, 10), true);
        Frame(new(20, 10), true);
        Frame(new(20, 10), false);
        Frame(new(20, 10), false);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }
}
