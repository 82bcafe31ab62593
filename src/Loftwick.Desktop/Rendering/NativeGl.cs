/*
 * Calls libGL directly, by two routes. Plain entry points are bound by LibraryImport, while the
 * framebuffer functions are looked up by name through GLX and held as function pointers.
 * Framebuffers() does that lookup on its first call and gives the same table, or null, from then
 * on, so callers must be ready to do without it. The GL calls act on whichever context is current
 * on the calling thread.
 */
using System.Runtime.InteropServices;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// The GL calls the drawing library does not offer on its own: clearing depth only, between cameras, and the
/// multisampled framebuffers a picture kept from frame to frame is held in and copied from.
/// </summary>
internal static unsafe partial class NativeGl
{
    /// <summary>
    /// Bit masks, which may be combined with | for one clear or blit; the constants below are plain
    /// enum values and may not.
    /// </summary>
    public const uint DepthBufferBit = 0x00000100, StencilBufferBit = 0x00000400, ColorBufferBit = 0x00004000;
    /// <summary>
    /// Separate read and draw targets let a blit copy from one framebuffer to another; binding to
    /// Framebuffer sets both at once.
    /// </summary>
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, DepthStencilAttachment = 0x821A, FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058, Rgb8 = 0x8051, Depth24 = 0x81A6, Depth24Stencil8 = 0x88F0, Depth16 = 0x81A5;
    /// <summary>
    /// BackLeft, Depth and Stencil name the window's own buffers in an attachment query; a created
    /// framebuffer is asked by the attachment constants above.
    /// </summary>
    public const uint Samples = 0x80A9, BackLeft = 0x0402, Depth = 0x1801, Stencil = 0x1802;
    /// <summary>
    /// A blit that includes depth or stencil must use Nearest, or GL rejects it with an error.
    /// </summary>
    public const uint AlphaSize = 0x8215, DepthSize = 0x8216, StencilSize = 0x8217, Nearest = 0x2600, ScissorTest = 0x0C11;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    /// <summary>
    /// GL writes as many ints as the name has values, so the pointer must have room for them all.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    public static partial void GetIntegerv(uint name, int* value);

    /// <summary>
    /// Reading an error also clears it; 0 means none is recorded.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    public static partial uint GetError();

    /// <summary>
    /// GL's boolean is one byte, hence the return type: 0 is off.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glIsEnabled")]
    public static partial byte IsEnabled(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetProc(string name);

    /// <summary>
    /// Colour and stencil stay as they are. glClear obeys the depth write mask and the scissor box,
    /// so with depth writes off it changes nothing.
    /// </summary>
    public static void ClearDepth() => GlClear(DepthBufferBit);

    /// <summary>The framebuffer functions, looked up once; null where the driver has none.</summary>
    public sealed class FramebufferCalls
    {
        /// <summary>
        /// The Gen and Delete functions take a count and a pointer to that many ids.
        /// </summary>
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        /// <summary>
        /// Arguments run target, samples, internal format, width, height.
        /// </summary>
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        /// <summary>
        /// Takes two corners for the source, then two for the destination, not sizes, followed by
        /// mask and filter: a whole 800 by 600 source is 0, 0, 800, 600.
        /// </summary>
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
        public delegate* unmanaged<uint, uint, uint, int*, void> GetFramebufferAttachmentParameteriv;
    }

    /// <summary>
    /// Null both before the lookup and after a failed one; _looked tells the two apart.
    /// </summary>
    private static FramebufferCalls? _calls;
    private static bool _looked;

    public static FramebufferCalls? Framebuffers()
    {
        if (_looked) return _calls;
        // Set before the attempt, so a failed lookup is remembered too and not repeated every
        // time.
        _looked = true;
        try
        {
            var c = new FramebufferCalls
            {
                GenFramebuffers = (delegate* unmanaged<int, uint*, void>)GetProc("glGenFramebuffers"),
                DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)GetProc("glDeleteFramebuffers"),
                BindFramebuffer = (delegate* unmanaged<uint, uint, void>)GetProc("glBindFramebuffer"),
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)GetProc("glGenRenderbuffers"),
                DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GetProc("glDeleteRenderbuffers"),
                BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GetProc("glBindRenderbuffer"),
                RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GetProc("glRenderbufferStorageMultisample"),
                FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GetProc("glFramebufferRenderbuffer"),
                CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)GetProc("glCheckFramebufferStatus"),
                BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GetProc("glBlitFramebuffer"),
                GetFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)GetProc("glGetFramebufferAttachmentParameteriv"),
            };
            // All or nothing: one missing function makes the whole table null, so a caller holding
            // a table need not test its pointers one by one.
            var all = c.GenFramebuffers != null && c.DeleteFramebuffers != null && c.BindFramebuffer != null && c.GenRenderbuffers != null
                && c.DeleteRenderbuffers != null && c.BindRenderbuffer != null && c.RenderbufferStorageMultisample != null
                && c.FramebufferRenderbuffer != null && c.CheckFramebufferStatus != null && c.BlitFramebuffer != null
                && c.GetFramebufferAttachmentParameteriv != null;
            _calls = all ? c : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing libGL or GLX lookup function surfaces at the first GetProc call and counts
            // as having no framebuffer functions, rather than stopping the program.
            _calls = null;
        }
        return _calls;
    }
}
