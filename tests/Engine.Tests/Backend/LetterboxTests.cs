using System.Numerics;
using Engine.Backend;

namespace Engine.Tests.Backend;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h -> scale, offset x, offset y
    [InlineData(540, 960, 0.5f, 0f, 0f)] // the default window: exact half size, no bars
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1000, 960, 0.5f, 230f, 0f)] // too wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)] // too tall: bars top and bottom
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)] // landscape monitor
    public void Fit_WindowSize_ScalesUniformlyAndCentres(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
        Assert.Equal(width, box.OffsetX * 2 + box.ViewportWidth, 3);
        Assert.Equal(height, box.OffsetY * 2 + box.ViewportHeight, 3);
    }

    [Theory]
    // window pixel (top-left origin, y down) -> logical (bottom-left origin, y up), for a 1000 x 960 window
    [InlineData(230f, 0f, 0f, 1920f)] // top-left corner of the screen
    [InlineData(770f, 960f, 1080f, 0f)] // bottom-right corner
    [InlineData(500f, 480f, 540f, 960f)] // centre
    [InlineData(0f, 960f, -460f, 0f)] // on the left bar: outside the screen, not clamped
    public void WindowToLogical_WideWindow_MapsThroughTheBars(float px, float py, float lx, float ly)
    {
        var box = Letterbox.Fit(1000, 960);

        var logical = box.WindowToLogical(new Vector2(px, py));

        Assert.Equal(lx, logical.X, 3);
        Assert.Equal(ly, logical.Y, 3);
        var back = box.LogicalToWindow(logical);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    [Fact]
    public void ContainsWindowPixel_BarAndScreen_TellsThemApart()
    {
        var box = Letterbox.Fit(1000, 960);

        Assert.False(box.ContainsWindowPixel(new Vector2(100, 480)));
        Assert.True(box.ContainsWindowPixel(new Vector2(500, 480)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(-5, 100)]
    public void Fit_MinimisedWindow_MapsToTheCentreWithoutDividingByZero(int width, int height)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(0f, box.Scale);
        Assert.Equal(new Vector2(540, 960), box.WindowToLogical(new Vector2(10, 10)));
    }

    // The UI's view of the whole window (what a tap on a bar hits) and the backend's mapping of window pixels must
    // agree: the window's corners, mapped to logical units, are the corners of the screen's window bounds.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 960)]
    [InlineData(540, 1200)]
    [InlineData(1920, 1080)]
    [InlineData(0, 0)]
    public void WindowBounds_AnyWindow_AreTheWindowsCornersInLogicalUnits(int width, int height)
    {
        var screen = Engine.UI.Screen.Of(new App());
        screen.SetWindowPixelSize(width, height);
        var box = Letterbox.Fit(width, height);

        var bounds = screen.WindowBounds;

        if (box.Scale == 0f)
        {
            Assert.Equal(Engine.UI.Screen.Bounds, bounds);
            return;
        }
        var bottomLeft = box.WindowToLogical(new Vector2(0, height));
        var topRight = box.WindowToLogical(new Vector2(width, 0));
        Assert.Equal(bottomLeft.X, bounds.X, 3);
        Assert.Equal(bottomLeft.Y, bounds.Y, 3);
        Assert.Equal(topRight.X, bounds.XMax, 3);
        Assert.Equal(topRight.Y, bounds.YMax, 3);
    }
}
