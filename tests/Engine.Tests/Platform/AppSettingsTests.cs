/*
 * Checks the application settings object on its own, without an App. Quit only records a request,
 * while NotifyQuit raises the Quitting event, and does so once however often it is called here.
 */
using Engine.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class AppSettingsTests
{
    [Fact]
    public void NotifyQuit_CalledTwice_RaisesQuittingOnce()
    {
        var settings = new AppSettings();
        var raised = 0;
        settings.Quitting += () => raised++;

        settings.NotifyQuit();
        settings.NotifyQuit();

        Assert.Equal(1, raised);
    }

    [Fact]
    public void NotifyQuit_HandlerThrows_LoggedAndLaterHandlersRun()
    {
        var settings = new AppSettings();
        var later = false;
        // The throwing handler is added first, so the second runs only if each handler's exception
        // is caught separately.
        settings.Quitting += () => throw new InvalidOperationException("quit failed");
        settings.Quitting += () => later = true;
        var capture = new CaptureLogSink();

        using (Log.CaptureThread(capture)) settings.NotifyQuit();

        Assert.True(later);
        Assert.True(capture.Contains("quit failed"));
    }

    [Fact]
    public void Settings_Defaults_AndQuitRequest()
    {
        var settings = new AppSettings();
        Assert.Equal(-1, settings.TargetFrameRate);
        Assert.False(settings.QuitRequested);

        settings.Quit();

        Assert.True(settings.QuitRequested);
        // The -1 accepted as the default for TargetFrameRate is out of range for VSyncCount.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.VSyncCount = -1);
    }
}
