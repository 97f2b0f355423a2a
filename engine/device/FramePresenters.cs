using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Engine.Device;

/// <summary>Gives the window a Skia surface of its pixel size and puts each drawn frame on screen.</summary>
interface IFramePresenter : IDisposable
{
    /// <summary>The surface to draw the next frame on; null until the first resize.</summary>
    SKSurface? Surface { get; }

    /// <summary>Whether drawing happens on the graphics card.</summary>
    bool IsHardware { get; }

    /// <summary>Whether the surface still holds the last frame when the next is drawn, so that only what changed need be painted.</summary>
    bool KeepsPixels { get; }

    void Resize(int width, int height);

    /// <summary>Puts the frame on screen; only <paramref name="changed"/> (pixels, y down) differs from the last one.</summary>
    void Present(SKRectI changed);
}

/// <summary>
/// Draws with OpenGL through Skia's GPU back end, straight into the window's default framebuffer.
/// </summary>
sealed unsafe class GlPresenter : IFramePresenter
{
    const int Rgba8 = 0x8058;

    readonly SDL_Window* window;
    readonly SDL_GLContextState* context;
    readonly GRGlInterface glInterface;
    readonly GRContext gpu;
    GRBackendRenderTarget? target;

    public SKSurface? Surface { get; private set; }
    public bool IsHardware => true;

    // A swapped framebuffer's old contents are undefined.
    public bool KeepsPixels => false;

    GlPresenter(SDL_Window* window, SDL_GLContextState* context, GRGlInterface glInterface, GRContext gpu)
    {
        this.window = window;
        this.context = context;
        this.glInterface = glInterface;
        this.gpu = gpu;
    }

    /// <summary>Sets the attributes a GL window needs; call before the window is created.</summary>
    public static void PrepareAttributes()
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
    }

    /// <summary>
    /// A presenter for a window created with the OpenGL flag, or null when no usable GL context can be made or when
    /// the only GL here is a software rasterizer (<paramref name="processorDrawn"/>).
    /// </summary>
    public static GlPresenter? TryCreate(SDL_Window* window, out bool processorDrawn)
    {
        processorDrawn = false;
        var context = SDL_GL_CreateContext(window);
        if (context == null) return null;
        SDL_GL_MakeCurrent(window, context);
        if (DrawsOnProcessor(out var renderer))
        {
            processorDrawn = true;
            // Skia's own raster pipeline is as quick, and does not keep a second copy of every texture in memory.
            Log.Info($"OpenGL here is drawn by the processor ({renderer}).");
            SDL_GL_MakeCurrent(window, null);
            SDL_GL_DestroyContext(context);
            return null;
        }
        SDL_GL_SetSwapInterval(1);
        // The loader answers only desktop GL names: looking up EGL entry points through it can hand Skia a
        // function from another GL stack.
        var glInterface = GRGlInterface.Create(name => name.StartsWith("egl", StringComparison.Ordinal) ? IntPtr.Zero : (IntPtr)SDL_GL_GetProcAddress(name));
        var gpu = glInterface == null ? null : GRContext.CreateGl(glInterface);
        if (gpu == null)
        {
            glInterface?.Dispose();
            SDL_GL_DestroyContext(context);
            return null;
        }
        return new GlPresenter(window, context, glInterface!, gpu);
    }

    const uint GlRenderer = 0x1F01;

    /// <summary>Whether the current context is a software rasterizer rather than a graphics card.</summary>
    static bool DrawsOnProcessor(out string renderer)
    {
        var getString = (delegate* unmanaged<uint, byte*>)(IntPtr)SDL_GL_GetProcAddress("glGetString");
        renderer = getString == null ? "" : Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) ?? "";
        foreach (var name in SoftwareRasterizers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static readonly string[] SoftwareRasterizers = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer"];

    public void Resize(int width, int height)
    {
        Surface?.Dispose();
        target?.Dispose();
        target = new GRBackendRenderTarget(width, height, 0, 8, new GRGlFramebufferInfo(0, Rgba8));
        Surface = SKSurface.Create(gpu, target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888);
    }

    public void Present(SKRectI changed)
    {
        if (Surface == null) return;
        Surface.Canvas.Flush();
        gpu.Flush();
        SDL_GL_SwapWindow(window);
    }

    public void Dispose()
    {
        Surface?.Dispose();
        target?.Dispose();
        gpu.AbandonContext(releaseResources: true);
        gpu.Dispose();
        glInterface.Dispose();
        SDL_GL_DestroyContext(context);
    }
}

/// <summary>Draws in main memory and hands the pixels to SDL's renderer as a streaming texture.</summary>
sealed unsafe class SoftwarePresenter : IFramePresenter
{
    readonly SDL_Renderer* renderer;
    SDL_Texture* texture;
    IntPtr pixels;
    int width, height;

    public SKSurface? Surface { get; private set; }
    public bool IsHardware => false;
    public bool KeepsPixels => true;

    /// <param name="plainRenderer">Blit with SDL's own software renderer rather than the best one it finds.</param>
    public SoftwarePresenter(SDL_Window* window, bool plainRenderer)
    {
        renderer = plainRenderer ? SDL_CreateRenderer(window, "software") : SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null) throw new InvalidOperationException("Could not create a renderer: " + SDL_GetError());
    }

    public void Resize(int width, int height)
    {
        this.width = width;
        this.height = height;
        Surface?.Dispose();
        if (pixels != IntPtr.Zero) Marshal.FreeHGlobal(pixels);
        if (texture != null) SDL_DestroyTexture(texture);
        pixels = Marshal.AllocHGlobal(width * height * 4);
        texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, width, height);
        Surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul), pixels, width * 4);
    }

    public void Present(SKRectI changed)
    {
        if (Surface == null) return;
        Surface.Canvas.Flush();
        // Only the rows and columns that changed are copied into the texture.
        changed.Intersect(new SKRectI(0, 0, width, height));
        if (!changed.IsEmpty)
        {
            var rect = new SDL_Rect { x = changed.Left, y = changed.Top, w = changed.Width, h = changed.Height };
            SDL_UpdateTexture(texture, &rect, pixels + (changed.Top * width + changed.Left) * 4, width * 4);
        }
        SDL_RenderClear(renderer);
        SDL_RenderTexture(renderer, texture, null, null);
        SDL_RenderPresent(renderer);
    }

    public void Dispose()
    {
        Surface?.Dispose();
        if (texture != null) SDL_DestroyTexture(texture);
        if (pixels != IntPtr.Zero) Marshal.FreeHGlobal(pixels);
        SDL_DestroyRenderer(renderer);
    }
}
