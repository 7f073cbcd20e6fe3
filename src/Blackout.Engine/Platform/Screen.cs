using Blackout.Engine.Mathematics;

namespace Blackout.Engine.Platform;

/// <summary>The screen: its size and the settings a game sets on it. The backend keeps these in step with the window.</summary>
public sealed class Screen
{
    /// <summary>The runtime's screen (1280 x 720 when headless).</summary>
    public static Screen Current => EngineRuntime.Current.GetSystem(static _ => new Screen());

    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>The part of the screen not covered by notches or bars; the whole window on the desktop.</summary>
    public RectF SafeArea => new(0, 0, Width, Height);

    /// <summary>Frames per second the host loop aims for (120 by default).</summary>
    public int TargetFrameRate { get; set; } = 120;

    /// <summary>Vertical sync on or off (off by default).</summary>
    public bool VSync { get; set; }

    /// <summary>True to keep the display from sleeping.</summary>
    public bool NeverSleep { get; set; }

    /// <summary>Fullscreen or windowed.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Switches between fullscreen and windowed.</summary>
    public void ToggleFullscreen() => Fullscreen = !Fullscreen;
}
