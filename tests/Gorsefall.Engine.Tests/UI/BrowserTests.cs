/*
 * Checks which URLs Browser.OpenUrl hands to its launcher and what it returns, using a recording
 * delegate in place of the real launcher.
 */
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

public sealed class BrowserTests : IDisposable
{
    /// <summary>
    /// Launcher is static, so the previous delegate is kept here and put back after each test case;
    /// otherwise the fake would leak into other tests.
    /// </summary>
    readonly Func<Uri, bool> _saved = Browser.Launcher;
    readonly List<Uri> _opened = new();

    public BrowserTests() => Browser.Launcher = u => { _opened.Add(u); return true; };

    public void Dispose() => Browser.Launcher = _saved;

    [Theory]
    [InlineData("https://example.org/game?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=gorsefall", false)]   // a store app link: refused, so callers fall back to the web page
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("'; rm -rf ~; '", false)]
    [InlineData("", false)]
    public void OnlyWebLinksReachTheLauncher(string url, bool opened)
    {
        Assert.Equal(opened, Browser.OpenUrl(url));
        // The count shows that a refused URL never got as far as the delegate, which a false
        // result alone would not prove.
        Assert.Equal(opened ? 1 : 0, _opened.Count);
    }

    [Fact]
    public void ALauncherFailureIsReportedAsNotOpened()
    {
        Browser.Launcher = _ => throw new InvalidOperationException("no browser");
        Assert.False(Browser.OpenUrl("https://example.org"));
    }
}
