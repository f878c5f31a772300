using System.Diagnostics;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Engine.Hosting;

/// <summary>How the window host runs.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "";

    /// <summary>Starting size of the window's drawable area. Any shape is drawn to the edges: the game shows more or
    /// less of its world, never bars.</summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Frames per second the host paces itself to (the display's refresh also limits it with vsync).</summary>
    public int TargetFramesPerSecond { get; set; } = 60;

    /// <summary>Feed every frame this many seconds instead of the measured time (replays, end-to-end runs). Frames
    /// are still paced to real time at that step, so a replay plays as it was recorded, unless <see cref="Unpaced"/>.</summary>
    public float? FixedDeltaSeconds { get; set; }

    /// <summary>Show frames as fast as they can be made, without waiting for their time (quick test runs).</summary>
    public bool Unpaced { get; set; }

    /// <summary>Quit after this many frames.</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Screenshots to save after the given frame (1 = the first frame) has been drawn.</summary>
    public List<(int Frame, string Path)> Screenshots { get; } = new();

    /// <summary>The window's icon (square, with transparency), or null for the platform's default.</summary>
    public Rendering.Texture? Icon { get; set; }
}

/// <summary>The graphics device could not be opened (no display, no OpenGL driver).</summary>
public sealed class GraphicsUnavailableException : Exception
{
    public GraphicsUnavailableException(string message, Exception? inner) : base(message, inner) { }
}

/// <summary>
/// Runs the frame loop in a real window: opens the GL device, builds the runtime (which then gets the renderer)
/// and feeds its input module from the real keyboard, mouse and pads,
/// feeds <see cref="Runtime.Frame"/> the measured frame time (or a fixed one), keeps the game's proportions with a
/// letterbox recomputed from the back buffer every frame, toggles full screen with F11 and Alt+Enter, reports focus
/// through <see cref="Application"/>, saves screenshots and quits when the game asks.
/// </summary>
public sealed class WindowHost : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowHostOptions options;
    private readonly Action<Runtime> start;
    private readonly Stopwatch clock = new();
    private double lastFrameAt;
    private int windowedWidth, windowedHeight;
    private Point windowedPosition;
    private bool fullScreen;
    private bool toggleKeyHeld;
    private bool started;
    private bool focusSeen;

    /// <param name="options">Window and loop settings.</param>
    /// <param name="start">Called once with the new runtime, after the device is open: register and load scenes.</param>
    public WindowHost(WindowHostOptions options, Action<Runtime> start)
    {
        this.options = options;
        this.start = start;
        windowedWidth = options.Width;
        windowedHeight = options.Height;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = options.VSync && options.FixedDeltaSeconds is null,
            PreferMultiSampling = false,
            HardwareModeSwitch = false,
        };
        // A fixed-step run waits for each step's real time, so what it shows and records keeps the game's pace;
        // only an unpaced run goes as fast as it can.
        IsFixedTimeStep = !options.Unpaced;
        TargetElapsedTime = options.FixedDeltaSeconds is { } step && step > 0
            ? TimeSpan.FromSeconds(step)
            : TimeSpan.FromSeconds(1.0 / Math.Max(1, options.TargetFramesPerSecond));
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.TextInput += (_, e) => { if (!char.IsControl(e.Character)) Application.RaiseTextInput(e.Character); };
        // A window that has never had the focus (still being placed by the desktop, or a virtual display without a
        // window manager) has not gone to the background: losses count once the focus has been seen.
        Activated += (_, _) => { focusSeen = true; Application.SetFocused(true); };
        Deactivated += (_, _) => { if (focusSeen) Application.SetFocused(false); };
    }

    /// <summary>The runtime the host steps (null until the window is up).</summary>
    public Runtime? Runtime { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public int FrameNumber { get; private set; }

    /// <summary>Opens a window host and runs it to the end. Throws <see cref="GraphicsUnavailableException"/> with a
    /// plain explanation when no window or OpenGL device can be had.</summary>
    public static void RunWindow(WindowHostOptions options, Action<Runtime> start)
    {
        WindowHost host;
        try { host = new WindowHost(options, start); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new GraphicsUnavailableException(Explain($"{e.GetType().Name}: {e.Message}"), e);
        }
        using (host)
        {
            // Without a display SDL quietly falls back to an off-screen driver: the game would run where nobody
            // sees it (and, over a remote shell, never end). Only a driver asked for by name is taken as meant.
            string? driver = SdlVideo.CurrentDriver();
            if (SdlVideo.IsInvisible(driver) && !SdlVideo.DriverRequested(driver!))
                throw new GraphicsUnavailableException(Explain($"no display was found and SDL fell back to its '{driver}' video driver"), null);

            try { host.Run(); }
            catch (Exception e) when (!host.started && e is not OutOfMemoryException)
            {
                throw new GraphicsUnavailableException(Explain($"{e.GetType().Name}: {e.Message}"), e);
            }
            finally { RenderDevice.Current = null; }
        }
    }

    private static string Explain(string reason)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"DISPLAY is {d}" : "DISPLAY is not set";
        if (Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } w) display += $", WAYLAND_DISPLAY is {w}";
        return $"Cannot open the game window with OpenGL ({reason}). The game needs a display and an " +
               $"OpenGL 2.1 driver (on Linux: a desktop session or Xvfb, and Mesa's libgl1-mesa-dri); {display}. " +
               "Without a display, run with --headless --frames N.";
    }

    protected override void Initialize()
    {
        base.Initialize();
        // The platform makes the real window (with its own icon) just before this.
        if (options.Icon is { } icon && !SdlVideo.SetWindowIcon(Window.Handle, icon))
            Log.Warning("The window's icon cannot be set on this system");
        RenderDevice.Current = GraphicsDevice;
        Display.Renderer = SdlVideo.GlRenderer();
        ReadDisplayModes();
        UpdateScreen();
        Runtime = EngineModules.CreateRuntime();
        Input.MonoGameDevices.Attach(Runtime, Window);
        started = true;
        start(Runtime);
        clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // The whole frame (input to drawing) runs in Draw, once per shown frame.
    }

    protected override void Draw(GameTime gameTime)
    {
        var rt = Runtime;
        if (rt is null) return;
        double now = clock.Elapsed.TotalSeconds;
        float dt = options.FixedDeltaSeconds ?? (FrameNumber == 0 ? (float)TargetElapsedTime.TotalSeconds : (float)(now - lastFrameAt));
        lastFrameAt = now;

        HandleFullScreenKeys();
        ApplyDisplayRequests();
        UpdateScreen();
        rt.Frame(dt);
        FrameNumber++;

        foreach (var (frame, path) in options.Screenshots)
            if (frame == FrameNumber) SaveScreenshot(path);
        while (ScreenCapture.TryTake(out var requested)) SaveScreenshot(requested);

        if (rt.QuitRequested || (options.MaxFrames is int max && FrameNumber >= max)) Exit();
    }

    /// <summary>Follows the window's size with the back buffer, every frame (resize events are late or missing on some
    /// systems), and gives the whole back buffer to the game: a window of any shape is drawn edge to edge.</summary>
    private void UpdateScreen()
    {
        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width != pp.BackBufferWidth || bounds.Height != pp.BackBufferHeight))
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
            if (!fullScreen)
            {
                windowedWidth = bounds.Width;
                windowedHeight = bounds.Height;
            }
        }
        int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
        Screen.Set(w, h, new Rectangle(0, 0, w, h), fullScreen);
    }

    /// <summary>The largest rectangle of the given proportions centred in a w × h area.</summary>
    public static Rectangle Letterbox(int width, int height, float aspect)
    {
        if (width <= 0 || height <= 0 || !(aspect > 0)) return new Rectangle(0, 0, Math.Max(0, width), Math.Max(0, height));
        int w = width, h = (int)MathF.Round(width / aspect);
        if (h > height) { h = height; w = (int)MathF.Round(height * aspect); }
        return new Rectangle((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>F11 or Alt+Enter toggles full screen. Read from the engine's keyboard (last frame's state), so a replayed
    /// input script toggles it as the player did.</summary>
    private void HandleFullScreenKeys()
    {
        if ((Runtime?.Input as Input.InputModule)?.Keyboard is not { } k) return;
        bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        bool pressed = k.IsKeyDown(Keys.F11) || (alt && k.IsKeyDown(Keys.Enter));
        if (pressed && !toggleKeyHeld) ToggleFullScreen();
        toggleKeyHeld = pressed;
    }

    private void ReadDisplayModes()
    {
        try
        {
            var adapter = GraphicsAdapter.DefaultAdapter;
            int hz = Display.QueryRefreshRate();
            var current = new DisplayMode(adapter.CurrentDisplayMode.Width, adapter.CurrentDisplayMode.Height, hz);
            var supported = new List<DisplayMode>();
            foreach (var m in adapter.SupportedDisplayModes) supported.Add(new DisplayMode(m.Width, m.Height, hz));
            Display.SetModes(current, supported);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or NullReferenceException)
        {
            Log.Warning($"The display's modes cannot be read ({e.Message}); assuming {options.Width} x {options.Height}");
        }
    }

    /// <summary>Applies the game's resolution request and target frame rate (between frames, never inside one).</summary>
    private void ApplyDisplayRequests()
    {
        if (options.FixedDeltaSeconds is null)
        {
            int fps = Display.TargetFrameRate > 0 ? Display.TargetFrameRate : options.TargetFramesPerSecond;
            var target = TimeSpan.FromSeconds(1.0 / Math.Max(1, fps));
            if (TargetElapsedTime != target) TargetElapsedTime = target;
        }
        if (Display.TryTakeVerticalSync(out bool vsync) && options.FixedDeltaSeconds is null && graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            graphics.SynchronizeWithVerticalRetrace = vsync;
            graphics.ApplyChanges();
            Log.Info(vsync ? "Vertical sync on" : "Vertical sync off");
        }
        if (!Display.TryTakeRequest(out var r)) return;
        if (r.FullScreen) EnterFullScreen();
        else ShowWindow(r.Width, r.Height);
        var pp = GraphicsDevice.PresentationParameters;
        Log.Info($"Resolution {pp.BackBufferWidth} x {pp.BackBufferHeight}{(r.FullScreen ? ", full screen" : "")}");
    }

    /// <summary>Switches between a window and borderless full screen.</summary>
    public void ToggleFullScreen()
    {
        if (!fullScreen) EnterFullScreen();
        else ShowWindow(windowedWidth, windowedHeight);
        Log.Info(fullScreen ? "Full screen" : "Windowed");
    }

    /// <summary>Full screen is a borderless window at the desktop's size and place: no mode switch, and it needs no
    /// window manager to size it (the platform's own full screen only grew the back buffer there, cropping the view).</summary>
    private void EnterFullScreen()
    {
        if (!fullScreen)
        {
            var pp = GraphicsDevice.PresentationParameters;
            windowedWidth = pp.BackBufferWidth;
            windowedHeight = pp.BackBufferHeight;
            windowedPosition = Window.Position;
        }
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        fullScreen = true;
        Window.IsBorderless = true;
        graphics.IsFullScreen = false;
        graphics.PreferredBackBufferWidth = mode.Width;
        graphics.PreferredBackBufferHeight = mode.Height;
        graphics.ApplyChanges();
        Window.Position = Point.Zero;
    }

    private void ShowWindow(int width, int height)
    {
        bool wasFull = fullScreen;
        fullScreen = false;
        Window.IsBorderless = false;
        graphics.IsFullScreen = false;
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
        if (wasFull) Window.Position = windowedPosition;
        windowedWidth = width;
        windowedHeight = height;
    }

    /// <summary>Saves the back buffer (what this frame drew) as a PNG.</summary>
    private void SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new Color[w * h];
            GraphicsDevice.GetBackBufferData(data);
            // Blending leaves partial alpha in the back buffer; the picture on screen is opaque.
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            ImageCodec.SavePng(new Rendering.Texture(w, h, data, "screenshot"), path);
            Log.Info($"Screenshot saved: {path}");
        }
        catch (Exception e) when (e is ImageFormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Screenshot {path} failed: {e.Message}");
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        base.OnExiting(sender, args);
        Log.Info(FormattableString.Invariant($"The window ran {FrameNumber} frames in {clock.Elapsed.TotalSeconds:0.00} s"));
        (Runtime?.Renderer as IDisposable)?.Dispose();
    }
}
