/*
 * Answers the render device calls without a GPU, logging target bindings, clears, draws and
 * dispatches as records. Uploading or preparing a resource only updates the state fields on that
 * resource, with Native pointing at this device, so callers see the work as done. BindTarget keeps
 * its binding in a field, and later Clear and Draw records take their target names from there, so
 * the order of calls decides what a record says. Viewport, scissor, flush and buffer reads have no
 * effect.
 */
namespace Vexa.Rendering;

/// <summary>
/// The device of headless runs: draws nothing and records what it was asked to draw during the current frame
/// (the list starts empty at every <see cref="BeginFrame"/>, so long runs keep one frame's worth).
/// </summary>
public sealed class NullDevice : IRenderDevice
{
    readonly List<DeviceRecord> records = new();
    /// <summary>
    /// Starts as the back buffer, so draws made before any BindTarget have a binding to report.
    /// BeginFrame leaves it alone, so a binding carries over into the next frame.
    /// </summary>
    TargetBinding current = new() { ColorIsBackBuffer = true };

    /// <param name="usesLoadStoreActions">Answer the capability like a tiled mobile device would (tests of load and store actions).</param>
    /// <param name="supportsCompute">Answer like a device with compute shaders: dispatches are then recorded (tests of compute paths).</param>
    public NullDevice(int width = 1334, int height = 768, bool usesLoadStoreActions = false, bool supportsCompute = false)
    {
        BackBufferWidth = width;
        BackBufferHeight = height;
        // The predicate answers true for every target format except RGB111110Float, which makes
        // callers that ask for it take their fallback path.
        Capabilities = new DeviceCapabilities(static f => f != TargetFormat.RGB111110Float)
        {
            DeviceName = "Null",
            DeviceVersion = "0",
            SupportsInstancing = true,
            UsesLoadStoreActions = usesLoadStoreActions,
            SupportsComputeShaders = supportsCompute,
            MaxComputeWorkGroupSizeX = 1024,
            MaxComputeWorkGroupSizeY = 1024,
            MaxComputeWorkGroupSizeZ = 64,
            MaxComputeWorkGroupInvocations = 1024,
        };
    }

    public string Name => "Null";

    public bool IsNull => true;

    public DeviceCapabilities Capabilities { get; }

    public int BackBufferWidth { get; set; }

    public int BackBufferHeight { get; set; }

    /// <summary>
    /// Counts Draw calls over the device's whole life: neither BeginFrame nor ClearRecords resets
    /// it, and it rises even while Recording is false. An instanced draw adds 1, whatever its
    /// InstanceCount.
    /// </summary>
    public long DrawCount { get; private set; }

    /// <summary>When false nothing is recorded (benchmarks).</summary>
    public bool Recording { get; set; } = true;

    /// <summary>Records of the current frame, in order.</summary>
    public IReadOnlyList<DeviceRecord> Records => records;

    /// <summary>The draws of the current frame, in order.</summary>
    public List<DeviceRecord> Draws()
    {
        // A fresh list per call, so it keeps its entries after the next BeginFrame, whereas
        // Records is a view of the live list.
        var list = new List<DeviceRecord>();
        foreach (var r in records)
            if (r.Kind == DeviceRecordKind.Draw)
                list.Add(r);
        return list;
    }

    public void ClearRecords() => records.Clear();

    public void BeginFrame() => records.Clear();

    public void EndFrame()
    {
    }

    public void UploadMesh(Mesh mesh)
    {
        // A mesh with no Native, or one from another kind of device, fails the type test and is
        // processed even when not dirty.
        if (mesh.Native is not NullDevice || mesh.Dirty)
        {
            int subs = mesh.SubMeshCount;
            // The arrays are reused while the sub-mesh count stays the same; going from 2
            // sub-meshes to 3 replaces both, so they are indexed alike.
            if (mesh.UploadedStarts.Length != subs)
            {
                mesh.UploadedStarts = new int[subs];
                mesh.UploadedCounts = new int[subs];
            }
            for (int i = 0; i < subs; i++)
            {
                // Copies the index ranges as they stand now; later changes to the mesh show up
                // here only once it is marked dirty and uploaded again.
                mesh.UploadedStarts[i] = mesh.GetIndexStart(i);
                mesh.UploadedCounts[i] = mesh.GetIndexCount(i);
            }
            mesh.Native = this;
            mesh.Dirty = false;
        }
    }

    /// <summary>
    /// Clearing Native is enough to make the next UploadMesh run again, even with Dirty false.
    /// </summary>
    public void ReleaseMesh(Mesh mesh) => mesh.Native = null;

    public void UploadTexture(Texture texture)
    {
        texture.Native = this;
        texture.Dirty = false;
    }

    public void ReleaseTexture(Texture texture) => texture.Native = null;

    public bool PrepareVariant(ShaderVariant variant)
    {
        // The first attempt always succeeds. Later calls skip the block and return whatever
        // IsValid holds, until ReleaseVariant resets Attempted.
        if (!variant.Attempted || variant.Native is not NullDevice)
        {
            variant.Attempted = true;
            variant.IsValid = true;
            variant.Native = this;
        }
        return variant.IsValid;
    }

    public void ReleaseVariant(ShaderVariant variant)
    {
        variant.Native = null;
        variant.Attempted = false;
    }

    public void UploadBuffer(GraphicsBuffer buffer)
    {
        buffer.Native = this;
        buffer.Dirty = false;
    }

    public void ReleaseBuffer(GraphicsBuffer buffer) => buffer.Native = null;

    public void ReadBuffer(GraphicsBuffer buffer)
    {
    }

    public bool PrepareKernel(ComputeKernel kernel)
    {
        kernel.Attempted = true;
        // Validity follows the capability chosen in the constructor; when compute is off, Native
        // stays null and callers get false.
        kernel.IsValid = Capabilities.SupportsComputeShaders;
        kernel.Native = kernel.IsValid ? this : null;
        return kernel.IsValid;
    }

    public void ReleaseKernel(ComputeKernel kernel) => kernel.Native = null;

    public void Dispatch(in DispatchCall call)
    {
        // Depends on Recording alone; the compute capability is answered by PrepareKernel and not
        // checked again here.
        if (Recording)
            records.Add(new DeviceRecord
            {
                Kind = DeviceRecordKind.Dispatch,
                Label = call.Kernel.Name,
                Shader = call.Kernel.Shader.Name,
                Source = call.Source,
                Groups = (call.GroupsX, call.GroupsY, call.GroupsZ),
            });
    }

    public void BindTarget(in TargetBinding binding, string label)
    {
        // Stored even when Recording is off, so that records made after it is switched back on
        // name the right target.
        current = binding;
        if (Recording)
            records.Add(new DeviceRecord { Kind = DeviceRecordKind.SetTarget, Label = label, Target = binding.ColorName, DepthTarget = binding.DepthName });
    }

    public void SetViewport(IntRect rect)
    {
    }

    public void SetScissor(IntRect? rect)
    {
    }

    public void Clear(ClearFlag flags, System.Numerics.Vector4 color, float depth)
    {
        // A clear with no flags leaves no record. The depth value is not kept, only the flags and
        // colour.
        if (Recording && flags != ClearFlag.None)
            records.Add(new DeviceRecord { Kind = DeviceRecordKind.Clear, Target = current.ColorName, ClearFlags = flags, ClearColor = color });
    }

    public void Draw(in DrawCall call)
    {
        // Counted before the Recording test, so benchmarks still get a total.
        DrawCount++;
        if (!Recording)
            return;
        records.Add(new DeviceRecord
        {
            Kind = DeviceRecordKind.Draw,
            Label = call.Variant.Pass.Tag.Name,
            Target = current.ColorName,
            DepthTarget = current.DepthName,
            Mesh = call.Mesh.Name,
            Material = call.Material.Name,
            Shader = call.Variant.Pass.Shader.Name,
            Pass = call.Variant.Pass.Name,
            Source = call.Source,
            Queue = call.Queue,
            Keywords = call.Variant.Keywords,
            InstanceCount = call.InstanceCount,
            State = call.State,
        });
    }

    /// <summary>
    /// Zeroes the whole span whatever the rectangle's size, so callers read transparent black
    /// instead of stale bytes.
    /// </summary>
    public void ReadPixels(IntRect rect, Span<byte> rgba) => rgba.Clear();

    public void Flush()
    {
    }

    public void InvalidateState()
    {
    }

    public void Dispose()
    {
    }
}
