namespace Engine.Backend;

/// <summary>How the game window opens. Sizes are window pixels; the logical screen is letterboxed into them.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Game";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Frames per second to open with; 0 or less leaves pacing to vertical sync, or else to the monitor's refresh rate.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Vertical-sync count: 0 off, 1 or more waits for the display's refresh (the driver may ignore it).</summary>
    public int VSyncCount { get; init; } = 1;

    /// <summary>Four-sample anti-aliasing of the window's framebuffer.</summary>
    public bool Msaa { get; init; } = true;
}
