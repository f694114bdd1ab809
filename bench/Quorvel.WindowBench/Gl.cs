using System.Runtime.InteropServices;
using System.Text;

namespace Quorvel.WindowBench;

/// <summary>
/// The few OpenGL calls the frame harness needs beyond Raylib: waiting for the rasterizer, and counting the samples
/// it wrote (an occlusion query counts every fragment drawn, transparent or not).
/// </summary>
sealed unsafe class Gl
{
    const uint SAMPLES_PASSED = 0x8914, QUERY_RESULT = 0x8866, SAMPLES = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern nint GetProcAddress(byte* name);

    readonly delegate* unmanaged<void> finish;
    readonly delegate* unmanaged<int, uint*, void> genQueries;
    readonly delegate* unmanaged<uint, uint, void> beginQuery;
    readonly delegate* unmanaged<uint, void> endQuery;
    readonly delegate* unmanaged<uint, uint, ulong*, void> queryResult;
    readonly delegate* unmanaged<uint, int*, void> getInteger;
    readonly uint query;

    public Gl()
    {
        finish = (delegate* unmanaged<void>)Proc("glFinish");
        genQueries = (delegate* unmanaged<int, uint*, void>)Proc("glGenQueries");
        beginQuery = (delegate* unmanaged<uint, uint, void>)Proc("glBeginQuery");
        endQuery = (delegate* unmanaged<uint, void>)Proc("glEndQuery");
        queryResult = (delegate* unmanaged<uint, uint, ulong*, void>)Proc("glGetQueryObjectui64v");
        getInteger = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
        uint q;
        genQueries(1, &q);
        query = q;
    }

    static nint Proc(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            var f = GetProcAddress(p);
            return f != 0 ? f : throw new InvalidOperationException("no OpenGL function " + name);
        }
    }

    public void Finish() => finish();

    /// <summary>Samples per pixel of the window's framebuffer (1 without multisampling).</summary>
    public int SamplesPerPixel()
    {
        int n;
        getInteger(SAMPLES, &n);
        return Math.Max(1, n);
    }

    public void BeginCount() => beginQuery(SAMPLES_PASSED, query);

    /// <summary>The samples written since <see cref="BeginCount"/>.</summary>
    public ulong EndCount()
    {
        endQuery(SAMPLES_PASSED);
        ulong n;
        queryResult(query, QUERY_RESULT, &n);
        return n;
    }
}
