using System.Runtime.InteropServices;

namespace Loftwick.Desktop.Rendering;

/// <summary>The one GL call the drawing library does not offer on its own: clearing depth only, between cameras.</summary>
internal static partial class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    public static void ClearDepth() => GlClear(DepthBufferBit);
}
