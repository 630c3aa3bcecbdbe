using System.Runtime.InteropServices;

namespace Stackyard.Desktop.Hosting;

/// <summary>The name the current OpenGL context gives for its renderer ("llvmpipe (LLVM 15.0.7, 256 bits)").</summary>
internal static unsafe partial class GlRenderer
{
    private const int RendererName = 0x1F01;

    /// <summary>Null where the GL library or the context cannot tell (another platform's GL library).</summary>
    public static string? CurrentName()
    {
        try
        {
            var text = GetStringThroughGlx() ?? GetString(RendererName);
            return text == 0 ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Asks through the GLX library the window already uses, so that libGL (half a megabyte) is not loaded for
    /// one call; null where there is no such library (a GL without the vendor-neutral dispatch).
    /// </summary>
    private static nint? GetStringThroughGlx()
    {
        nint function;
        try
        {
            fixed (byte* name = "glGetString"u8)
            {
                function = GetProcAddress(name);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return function == 0 ? null : ((delegate* unmanaged<int, nint>)function)(RendererName);
    }

    [LibraryImport("libGLX.so.0", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(int name);
}
