using System.Numerics;
using Blackout.Engine.Audio;
using Blackout.Engine.Input;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Blackout.Engine.Raylib;

/// <summary>
/// The desktop platform on Raylib: a resizable window, keyboard and mouse into
/// <see cref="Input.Input.State"/> in <see cref="FramePhase.Input"/>, and in <see cref="FramePhase.Render"/>
/// the world from <see cref="Camera.Main"/>, then the overlays of <see cref="Graphics.Current"/>.
/// Each frame is drawn into an off-screen target and copied to the window, so the last frame can be
/// saved at any time. Sound goes to the audio device when there is one.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private readonly string _title;
    private readonly int _startWidth;
    private readonly int _startHeight;
    private readonly string _fontFolder;
    private GpuCache? _gpu;
    private FontSet? _fonts;
    private WorldRenderer? _world;
    private RaylibPainter? _painter;
    private RaylibAudioBackend? _audio;
    private Rl.RenderTexture2D _frame;
    private bool _hasFrame;
    private bool _open;
    private int _fps;
    private bool _vsync;
    private readonly FrameInput _input = new() { Keys = KeyMap.Keys };

    /// <summary>Prepares a window; it opens in <see cref="Attach"/>.</summary>
    /// <param name="fontFolder">Folder of the TTF faces; assets/fonts next to the executable by default.</param>
    public RaylibBackend(string title = "Blackout", int width = 1280, int height = 720, string? fontFolder = null)
    {
        _title = title;
        _startWidth = width;
        _startHeight = height;
        _fontFolder = fontFolder ?? Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    }

    /// <inheritdoc />
    public bool CloseRequested => _open && WindowShouldClose();

    /// <inheritdoc />
    public Vector2 ScreenSize => _open ? new Vector2(GetScreenWidth(), GetScreenHeight()) : new Vector2(_startWidth, _startHeight);

    /// <summary>True when sound reaches a device.</summary>
    public bool HasAudio => _audio is not null;

    /// <inheritdoc />
    public void Attach(EngineRuntime runtime)
    {
        if (_open) throw new InvalidOperationException("The backend is already attached.");
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        InitWindow(_startWidth, _startHeight, _title);
        if (!IsWindowReady()) throw new InvalidOperationException("Raylib could not open a window.");
        _open = true;
        SetExitKey(Rl.KeyboardKey.Null);
        if (!GlfwMouseButtons.TryInstall(out var reason)) Debug.Log($"Mouse taps shorter than a frame may be missed: no button events ({reason}).");

        var screen = Screen.Current;
        _fps = screen.TargetFrameRate;
        SetTargetFPS(_fps);
        _vsync = false;
        screen.VSync = false;
        SyncScreen(screen);

        _gpu = new GpuCache();
        _fonts = new FontSet(_fontFolder);
        _world = new WorldRenderer(_gpu);
        _painter = new RaylibPainter(_gpu, _fonts, _world);
        Graphics.Current.TextMeasurer = _fonts;

        _audio = RaylibAudioBackend.TryOpen();
        if (_audio is not null) AudioSystem.Current.Backend = _audio;
        else Debug.Log("No audio device: sound is off.");

        runtime.AddHook(FramePhase.Input, ReadInput);
        runtime.AddHook(FramePhase.Render, Draw);
    }

    /// <inheritdoc />
    public void SaveScreenshot(string path)
    {
        if (!_hasFrame) throw new InvalidOperationException("No frame has been drawn yet.");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = LoadImageFromTexture(_frame.Texture);
        ImageFlipVertical(ref image);
        var ok = ExportImage(image, full);
        UnloadImage(image);
        if (!ok) throw new IOException($"Could not write the screenshot '{full}'.");
        Debug.Log($"Screenshot saved to {full}");
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!_open) return;
        if (EngineRuntime.HasCurrent && AudioSystem.Current.Backend == _audio) AudioSystem.Current.Backend = new SilentAudioBackend();
        _audio?.Dispose();
        _painter?.Dispose();
        _world?.Dispose();
        _fonts?.Dispose();
        _gpu?.Dispose();
        if (_hasFrame) UnloadRenderTexture(_frame);
        GlfwMouseButtons.Uninstall();
        CloseWindow();
        _open = false;
    }

    private void ReadInput()
    {
        var state = Input.Input.State;
        state.BeginFrame();
        state.MoveMouse(GetMousePosition());
        _input.Read(RaylibRawInput.Instance, state);
        state.ScrollDelta = GetMouseWheelMove();
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            foreach (var ch in char.ConvertFromUtf32(c)) state.Type(ch);

        var screen = Screen.Current;
        var altEnter = (IsKeyDown(Rl.KeyboardKey.LeftAlt) || IsKeyDown(Rl.KeyboardKey.RightAlt)) && IsKeyPressed(Rl.KeyboardKey.Enter);
        if (IsKeyPressed(Rl.KeyboardKey.F11) || altEnter) screen.Fullscreen = !screen.Fullscreen;
        SyncScreen(screen);
    }

    // The game sets what it wants on Screen; the window follows, then reports its real size.
    private void SyncScreen(Screen screen)
    {
        if (screen.Fullscreen != IsWindowState(Rl.ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        if (screen.TargetFrameRate != _fps)
        {
            _fps = screen.TargetFrameRate;
            SetTargetFPS(_fps);
        }
        if (screen.VSync != _vsync)
        {
            _vsync = screen.VSync;
            if (_vsync) SetWindowState(Rl.ConfigFlags.VSyncHint);
            else ClearWindowState(Rl.ConfigFlags.VSyncHint);
        }
        // GLFW offers no way to hold off the screen saver, so NeverSleep is only recorded.
        screen.Width = GetScreenWidth();
        screen.Height = GetScreenHeight();
    }

    private void Draw()
    {
        int w = Math.Max(1, GetScreenWidth()), h = Math.Max(1, GetScreenHeight());
        if (!_hasFrame || _frame.Texture.Width != w || _frame.Texture.Height != h)
        {
            if (_hasFrame) UnloadRenderTexture(_frame);
            _frame = LoadRenderTexture(w, h);
            _hasFrame = true;
        }

        var settings = RenderSettings.Current;
        BeginTextureMode(_frame);
        ClearBackground(settings.BackgroundColor.ToRaylib());
        if (Camera.Main is { } camera) _world!.DrawWorld(RenderWorld.Current, settings, camera);

        var size = new Vector2(w, h);
        _painter!.Begin(_frame, size);
        foreach (var overlay in Graphics.Current.Overlays.ToArray())
        {
            try { overlay.Paint(_painter, size); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _painter.End();
        EndTextureMode();

        BeginDrawing();
        ClearBackground(Rl.Color.Black);
        // Render textures are stored bottom-up.
        DrawTextureRec(_frame.Texture, new Rl.Rectangle(0, 0, w, -h), Vector2.Zero, Rl.Color.White);
        EndDrawing();
        _gpu!.EndFrame();
    }

    private sealed class RaylibRawInput : IRawInput
    {
        public static readonly RaylibRawInput Instance = new();

        private readonly List<MouseButtonEvent> _events = [];

        public bool IsKeyDown(KeyCode key) => Raylib_cs.Raylib.IsKeyDown(KeyMap.ToRaylib(key));

        // Raylib queues every key press of the frame, also one already released.
        public IEnumerable<KeyCode> KeysPressed()
        {
            for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
                if (KeyMap.FromRaylib((Rl.KeyboardKey)k) is { } key) yield return key;
        }

        public bool IsMouseButtonDown(int button) => Raylib_cs.Raylib.IsMouseButtonDown((Rl.MouseButton)button);

        // Raylib alone keeps no queue of button events, only the state after each poll: a tap between two
        // polls is lost there, so the window system's own events are read when they can be.
        public IEnumerable<MouseButtonEvent> MouseButtonEvents()
        {
            _events.Clear();
            if (GlfwMouseButtons.IsInstalled)
            {
                GlfwMouseButtons.Drain(_events);
                return _events;
            }
            for (var button = 0; button < 3; button++)
            {
                if (IsMouseButtonPressed((Rl.MouseButton)button)) _events.Add(new MouseButtonEvent(button, true));
                if (IsMouseButtonReleased((Rl.MouseButton)button)) _events.Add(new MouseButtonEvent(button, false));
            }
            return _events;
        }
    }
}
