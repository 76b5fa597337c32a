using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// The C library's heap, where the software GL, the GPU library and the physics keep their memory.
/// Loading a scene makes and frees many large pieces there (merged geometry, pictures, painted text);
/// the freed pages stay with the process until the heap is asked to hand them back.
static unsafe class NativeHeap
{
    static readonly delegate* unmanaged<nuint, int> trim;

    static NativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var t))
            trim = (delegate* unmanaged<nuint, int>)t;
    }

    /// Hands the free pages of the heap back to the system (a few milliseconds; call it between loads,
    /// not every frame). Does nothing where the C library has no such call.
    public static void GiveBack()
    {
        if (trim != null) trim(0);
    }
}
