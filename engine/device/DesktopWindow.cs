using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Scheduling;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Engine.Device;

/// <summary>
/// The native window: an SDL window that Skia draws into (with OpenGL where the machine has it, in software
/// otherwise), pointer and window events fed to the frame loop, and the audio device fed from the mixer. Frames are drawn only when something changed; while
/// nothing moves the loop sleeps on window events.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    SDL_Window* window;
    IFramePresenter? presenter;
    SDL_AudioStream* audio;
    int width, height;
    volatile bool running = true;
    float density = 1;

    /// <summary>Fills an interleaved stereo float buffer at <see cref="AudioRate"/>; set before <see cref="Open"/>.</summary>
    public Action<Span<float>>? AudioSource { get; set; }

    public const int AudioRate = 48000;

    /// <summary>Whether an audio device was opened.</summary>
    public bool HasAudio => audio != null;

    /// <summary>
    /// Raised once the audio device is open, which is just after the first frame is on screen: the first frame plays
    /// nothing and need not wait for the device.
    /// </summary>
    public event Action? AudioOpened;

    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Draw in software even where OpenGL is available; set before <see cref="Open"/>.</summary>
    public bool PreferSoftware { get; set; }

    /// <summary>Whether frames are drawn on the graphics card.</summary>
    public bool IsHardwareDrawn => presenter?.IsHardware == true;

    /// <summary>Raised after each drawn frame has been handed to the screen.</summary>
    public event Action? FramePresented;

    /// <summary>Raised with the last drawn frame when a screenshot is asked for.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// False where OpenGL could only be a software rasterizer: a Linux system with no graphics device. Asking for a
    /// context there would load that rasterizer (tens of megabytes) only to refuse it.
    /// </summary>
    static bool MayHaveGraphicsCard() =>
        !OperatingSystem.IsLinux() || Directory.Exists("/dev/dri") || File.Exists("/dev/nvidiactl");

    public void Open(string title, int logicalWidth, int logicalHeight)
    {
        SDL_SetHint(SDL_HINT_APP_NAME, title);
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new InvalidOperationException("Could not start the window system: " + SDL_GetError());
        Renderer.BoundLibraryCache();
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var processorDrawn = !MayHaveGraphicsCard();
        if (!PreferSoftware && !processorDrawn)
        {
            GlPresenter.PrepareAttributes();
            window = SDL_CreateWindow(title, logicalWidth, logicalHeight, flags | SDL_WindowFlags.SDL_WINDOW_OPENGL);
            if (window != null) presenter = GlPresenter.TryCreate(window, out processorDrawn);
            if (presenter == null && window != null)
            {
                // No usable OpenGL here: start again with a plain window drawn in software.
                SDL_DestroyWindow(window);
                window = null;
            }
        }
        // Without a graphics card SDL would still put its window surface on (software) OpenGL.
        if (processorDrawn) SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (window == null) window = SDL_CreateWindow(title, logicalWidth, logicalHeight, flags);
        if (window == null) throw new InvalidOperationException("Could not open the window: " + SDL_GetError());
        presenter ??= new SoftwarePresenter(window, plainRenderer: processorDrawn);
        SDL_SetWindowMinimumSize(window, 270, 480);
        Log.Info(presenter.IsHardware ? "Drawing with OpenGL." : "Drawing in software.");
        Resize();
        Keyboard.TextInputSwitch = on =>
        {
            if (on) StartTextInput();
            else StopTextInput();
        };
        MainThread.Install();
    }

    /// <summary>A size that fits the display: portrait, at most 85 % of its usable height.</summary>
    public static (int w, int h) FitToDisplay()
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) return (540, 960);
        SDL_Rect r;
        if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &r) || r.h <= 0) return (540, 960);
        var h = Math.Clamp((int)(r.h * 0.85f), 480, 1280);
        return (h * 9 / 16, h);
    }

    public void SetIcon(SKBitmap icon)
    {
        var surf = SDL_CreateSurfaceFrom(icon.Width, icon.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, icon.GetPixels(), icon.RowBytes);
        if (surf == null) return;
        SDL_SetWindowIcon(window, surf);
        SDL_DestroySurface(surf);
    }

    void OpenAudio()
    {
        if (AudioSource == null) return;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO)) return;
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = AudioRate };
        audio = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
        if (audio == null) return;
        SDL_ResumeAudioStreamDevice(audio);
    }

    bool audioTried;

    readonly float[] audioBuffer = new float[AudioRate / 30 * 2];

    void FeedAudio()
    {
        if (audio == null || AudioSource == null) return;
        // Keep about 50 ms queued; each pass tops up what the device consumed.
        var queuedBytes = SDL_GetAudioStreamQueued(audio);
        var wantFrames = AudioRate / 20 - queuedBytes / (sizeof(float) * 2);
        if (wantFrames <= 0) return;
        var n = Math.Min(wantFrames * 2, audioBuffer.Length);
        var span = audioBuffer.AsSpan(0, n);
        span.Clear();
        AudioSource(span);
        fixed (float* p = audioBuffer) SDL_PutAudioStreamData(audio, (IntPtr)p, n * sizeof(float));
    }

    void Resize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(window, &w, &h);
        int lw, lh;
        SDL_GetWindowSize(window, &lw, &lh);
        density = lw > 0 ? (float)w / lw : 1;
        if (w == width && h == height && presenter!.Surface != null) return;
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        presenter!.Resize(width, height);
        Display.SetPixelSize(width, height);
        Display.Invalidate();
    }

    /// <summary>Runs frames until the window closes or <see cref="Close"/> is called.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (running)
        {
            // Still, the window sleeps until input or the first timer; sounding voices need topping up every 50 ms.
            PumpEvents((int)(Loop.WaitBeforeNextFrame(AudioMixer.PlayingCount > 0 ? 0.05 : 0.25) * 1000));
            if (!running) break;
            var now = clock.Elapsed.TotalSeconds;
            var frame = 1.0 / Math.Max(1, TargetFrameRate);
            if (now - last < frame)
            {
                var wait = (int)((frame - (now - last)) * 1000);
                if (wait > 0) PumpEvents(wait);
                now = clock.Elapsed.TotalSeconds;
            }
            Loop.Tick(now - last);
            last = now;
            FeedAudio();
            if (Display.IsDirty) Present();
        }
        Loop.SendQuit();
    }

    public void Close() => running = false;

    void Present()
    {
        if (presenter?.Surface is not { } surface) return;
        var changed = Renderer.Render(surface.Canvas, presenter.KeepsPixels);
        if (ScreenshotPath != null)
        {
            SaveScreenshot(ScreenshotPath);
            ScreenshotPath = null;
        }
        if (!changed) return;
        presenter.Present(Renderer.ChangedArea);
        FramePresented?.Invoke();
        if (!audioTried)
        {
            audioTried = true;
            OpenAudio();
            if (audio != null) AudioOpened?.Invoke();
        }
    }

    public void SaveScreenshot(string path)
    {
        if (presenter?.Surface is not { } surface) return;
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    void PumpEvents(int waitMs)
    {
        SDL_Event e;
        var got = waitMs > 0 ? SDL_WaitEventTimeout(&e, waitMs) : SDL_PollEvent(&e);
        while (got)
        {
            Handle(e);
            got = SDL_PollEvent(&e);
        }
    }

    Vector2 ToScreen(float x, float y) => new(x * density, height - y * density);

    void Handle(SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                running = false;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                Resize();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                // The window lost what it showed: all of it goes up again.
                Renderer.RepaintAll();
                Display.Invalidate();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                Loop.SendFocus(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Loop.SendFocus(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                Loop.SendPause(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                Loop.SendPause(false);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                Pointer.Enqueue(new PointerSample(PointerPhase.Move, ToScreen(e.motion.x, e.motion.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == SDL_BUTTON_LEFT:
                SDL_CaptureMouse(true);
                Pointer.Enqueue(new PointerSample(PointerPhase.Down, ToScreen(e.button.x, e.button.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == SDL_BUTTON_LEFT:
                SDL_CaptureMouse(false);
                Pointer.Enqueue(new PointerSample(PointerPhase.Up, ToScreen(e.button.x, e.button.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                Pointer.Enqueue(new PointerSample(PointerPhase.Wheel, Pointer.Position, e.wheel.y));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                Keyboard.EnqueueText(Marshal.PtrToStringUTF8((IntPtr)e.text.text) ?? "");
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                Keyboard.EnqueueKey(MapKey(e.key.key), MapModifiers(e.key.mod));
                break;
        }
    }

    static KeyCode MapKey(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_BACKSPACE => KeyCode.Backspace,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => KeyCode.Enter,
        SDL_Keycode.SDLK_ESCAPE => KeyCode.Escape,
        SDL_Keycode.SDLK_LEFT => KeyCode.Left,
        SDL_Keycode.SDLK_RIGHT => KeyCode.Right,
        SDL_Keycode.SDLK_DELETE => KeyCode.Delete,
        SDL_Keycode.SDLK_HOME => KeyCode.Home,
        SDL_Keycode.SDLK_END => KeyCode.End,
        SDL_Keycode.SDLK_A => KeyCode.A,
        SDL_Keycode.SDLK_C => KeyCode.C,
        SDL_Keycode.SDLK_V => KeyCode.V,
        SDL_Keycode.SDLK_X => KeyCode.X,
        _ => KeyCode.None,
    };

    static KeyModifiers MapModifiers(SDL_Keymod mod) =>
        ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0 ? KeyModifiers.Shift : KeyModifiers.None)
        | ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0 ? KeyModifiers.Control : KeyModifiers.None);

    public void StartTextInput() => SDL_StartTextInput(window);
    public void StopTextInput() => SDL_StopTextInput(window);

    public void Dispose()
    {
        presenter?.Dispose();
        if (audio != null) SDL_DestroyAudioStream(audio);
        if (window != null) SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
