using System.Runtime.InteropServices;

namespace Stackyard.Desktop.Hosting;

/// <summary>The name the current OpenGL context gives for its renderer ("llvmpipe (LLVM 15.0.7, 256 bits)").</summary>
internal static partial class GlRenderer
{
    private const int RendererName = 0x1F01;

    /// <summary>Null where the GL library or the context cannot tell (another platform's GL library).</summary>
    public static string? CurrentName()
    {
        try
        {
            var text = GetString(RendererName);
            return text == 0 ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(int name);
}
