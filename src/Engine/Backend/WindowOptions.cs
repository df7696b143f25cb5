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

    /// <summary>
    /// Asks for four-sample anti-aliasing of the window's own framebuffer. The renderer draws into an offscreen
    /// target and anti-aliases that itself, so this only matters to drawing straight into the window.
    /// </summary>
    public bool Msaa { get; init; }
}
