/*
 * Turns and moves its own transform once per frame, but only while the primary button is held.
 * Each frame compares the pointer with lastMouse for the rotation, then takes a direction from the
 * keys or touches and scales it to a velocity. The state carried between frames is lastMouse and
 * totalRun, the build-up of the Shift speed.
 */
using System.Numerics;
using Vexa;

namespace Glimr.Analyze;

/// <summary>
/// A free-flying camera for looking around a scene: while the primary button is held, pointer motion turns it,
/// W/S/A/D (or two fingers, forward) move it in its own axes; Shift accelerates, Space keeps the height.
/// </summary>
public sealed class FlyCamera : Behaviour, IFrameHandler
{
    public float mainSpeed = 100f;
    public float shiftAdd = 250f;
    public float maxShift = 1000f;
    public float camSens = 0.25f;
    public Vector2 lastMouse = new(255, 255);
    public float totalRun = 1f;

    public void OnFrame()
    {
        var pointer = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
            lastMouse = pointer;
        if (!Input.GetMouseButton(0))
        {
            // Following the pointer while released keeps the next press from turning the camera by
            // the distance moved in between.
            lastMouse = pointer;
            return;
        }
        var t = Transform;
        var delta = pointer - lastMouse;
        var e = t.EulerAngles;
        // With camSens 0.25, moving 40 units along X adds 10 degrees of yaw; roll is reset to 0.
        t.EulerAngles = new Vector3(e.X - delta.Y * camSens, e.Y + delta.X * camSens, 0);
        lastMouse = pointer;

        var direction = Input.TouchCount > 1 ? Vector3.UnitZ : KeyDirection();
        float dt = Time.DeltaTime;
        Vector3 velocity;
        if (Input.GetKey(KeyCode.LeftShift))
        {
            // From totalRun 1, three seconds of Shift give 4 * 250 = 1000 per axis, where maxShift
            // caps it.
            totalRun += dt;
            velocity = direction * totalRun * shiftAdd;
            velocity = Vector3.Clamp(velocity, new Vector3(-maxShift), new Vector3(maxShift));
        }
        else
        {
            // Without Shift the build-up halves each frame down to 1, for example 4, 2, 1.
            totalRun = Math.Clamp(totalRun * 0.5f, 1f, 1000f);
            velocity = direction * mainSpeed;
        }
        var before = t.Position;
        var after = before + t.TransformDirection(velocity * dt);
        if (Input.GetKey(KeyCode.Space))
            after.Y = before.Y;
        t.Position = after;
    }

    /// <summary>
    /// Opposite keys cancel out. The sum is not normalised, so W with D gives a length of about
    /// 1.41.
    /// </summary>
    static Vector3 KeyDirection()
    {
        var b = Vector3.Zero;
        if (Input.GetKey(KeyCode.W))
            b.Z += 1;
        if (Input.GetKey(KeyCode.S))
            b.Z -= 1;
        if (Input.GetKey(KeyCode.A))
            b.X -= 1;
        if (Input.GetKey(KeyCode.D))
            b.X += 1;
        return b;
    }
}
