using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// A copy of the window's framebuffer, every sample of its colour and depth, taken part-way through a frame and
/// put back in later frames instead of drawing again what it holds. Made for the window's size, sample count and
/// formats, and made again when the size changes. Where the driver cannot copy the window's framebuffer exactly
/// (a call missing or refused), it is switched off for the window's life and everything is drawn as before.
/// </summary>
internal sealed unsafe class BackdropCopy : IDisposable
{
    private uint _fbo, _color, _depth;
    private int _width, _height;
    private uint _mask;

    public bool Off { get; private set; }

    /// <summary>Copies the window's framebuffer into the copy; false if it could not.</summary>
    public bool Take(int width, int height) => Make(width, height) && Blit(0, _fbo);

    /// <summary>Puts the copy back over the window's framebuffer; false if it could not.</summary>
    public bool Put(int width, int height) => _fbo != 0 && width == _width && height == _height && Blit(_fbo, 0);

    private bool Make(int width, int height)
    {
        if (Off) return false;
        if (_fbo != 0 && width == _width && height == _height) return true;
        Free();
        if (NativeGl.Framebuffers() is not { } gl) return SwitchOff("the driver has no framebuffer objects");
        Drain();
        int samples = 0, alpha = 0, depth = 0, stencil = 0;
        gl.GetFramebufferAttachmentParameteriv(NativeGl.Framebuffer, NativeGl.BackLeft, NativeGl.AlphaSize, &alpha);
        gl.GetFramebufferAttachmentParameteriv(NativeGl.Framebuffer, NativeGl.Depth, NativeGl.DepthSize, &depth);
        gl.GetFramebufferAttachmentParameteriv(NativeGl.Framebuffer, NativeGl.Stencil, NativeGl.StencilSize, &stencil);
        NativeGl.GetIntegerv(NativeGl.Samples, &samples);
        if (NativeGl.GetError() is var e and not 0) return SwitchOff($"the window's framebuffer could not be described (GL error 0x{e:X})");
        var depthFormat = (depth, stencil) switch
        {
            (24, 8) => NativeGl.Depth24Stencil8,
            (24, 0) => NativeGl.Depth24,
            (16, 0) => NativeGl.Depth16,
            _ => 0u,
        };
        if (depthFormat == 0) return SwitchOff($"its depth buffer ({depth} bits, stencil {stencil}) has no copy format");
        // nothing draws with the stencil, so only colour and depth are copied
        _mask = NativeGl.ColorBufferBit | NativeGl.DepthBufferBit;

        uint fbo, color, depthBuffer;
        gl.GenFramebuffers(1, &fbo);
        gl.GenRenderbuffers(1, &color);
        gl.GenRenderbuffers(1, &depthBuffer);
        _fbo = fbo;
        _color = color;
        _depth = depthBuffer;
        gl.BindRenderbuffer(NativeGl.Renderbuffer, color);
        gl.RenderbufferStorageMultisample(NativeGl.Renderbuffer, samples, alpha > 0 ? NativeGl.Rgba8 : NativeGl.Rgb8, width, height);
        gl.BindRenderbuffer(NativeGl.Renderbuffer, depthBuffer);
        gl.RenderbufferStorageMultisample(NativeGl.Renderbuffer, samples, depthFormat, width, height);
        gl.BindRenderbuffer(NativeGl.Renderbuffer, 0);
        gl.BindFramebuffer(NativeGl.Framebuffer, fbo);
        gl.FramebufferRenderbuffer(NativeGl.Framebuffer, NativeGl.ColorAttachment0, NativeGl.Renderbuffer, color);
        gl.FramebufferRenderbuffer(NativeGl.Framebuffer, stencil > 0 ? NativeGl.DepthStencilAttachment : NativeGl.DepthAttachment, NativeGl.Renderbuffer, depthBuffer);
        var status = gl.CheckFramebufferStatus(NativeGl.Framebuffer);
        gl.BindFramebuffer(NativeGl.Framebuffer, 0);
        if (status != NativeGl.FramebufferComplete || NativeGl.GetError() != 0) return SwitchOff($"its copy could not be made (status 0x{status:X})");
        _width = width;
        _height = height;
        return true;
    }

    private bool Blit(uint from, uint to)
    {
        var gl = NativeGl.Framebuffers()!;
        // a blit is cut by the scissor; the renderer copies only outside one
        if (NativeGl.IsEnabled(NativeGl.ScissorTest) != 0) return false;
        Drain();
        gl.BindFramebuffer(NativeGl.ReadFramebuffer, from);
        gl.BindFramebuffer(NativeGl.DrawFramebuffer, to);
        gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, _mask, NativeGl.Nearest);
        gl.BindFramebuffer(NativeGl.Framebuffer, 0);
        return NativeGl.GetError() == 0 || SwitchOff("the driver refused to copy the window's framebuffer");
    }

    /// <summary>Errors left by earlier calls are not this copy's.</summary>
    private static void Drain()
    {
        for (var i = 0; i < 16 && NativeGl.GetError() != 0; i++) { }
    }

    private bool SwitchOff(string why)
    {
        Log.Info($"The backdrop is drawn every frame: {why}.");
        Free();
        Off = true;
        return false;
    }

    private void Free()
    {
        if (_fbo == 0 || NativeGl.Framebuffers() is not { } gl) return;
        uint fbo = _fbo, color = _color, depth = _depth;
        gl.DeleteFramebuffers(1, &fbo);
        gl.DeleteRenderbuffers(1, &color);
        gl.DeleteRenderbuffers(1, &depth);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose() => Free();
}
