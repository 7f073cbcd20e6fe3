/*
 * Checks how links are handed to the operating system, how the interface language is worked out,
 * and that the target frame rate is shared with the screen. The constructor swaps the static
 * Application.StartProcess for a recorder that reports success, so OpenURL runs its whole path
 * without launching a program and the tests look in _started. Because that delegate and the
 * current UI culture outlive a test, Dispose puts both back before the fixture cleans up.
 */
using System.Diagnostics;
using System.Globalization;
using Blackout.Engine.Platform;
using Blackout.Engine.Services;

namespace Blackout.Engine.Tests.Services;

public sealed class ApplicationTests : EngineFixture
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the recorder replaced it.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> _realStart = Application.StartProcess;
    private readonly CultureInfo _culture = CultureInfo.CurrentUICulture;
    private readonly List<ProcessStartInfo> _started = [];

    public ApplicationTests() => Application.StartProcess = info => { _started.Add(info); return true; };

    public override void Dispose()
    {
        Application.StartProcess = _realStart;
        CultureInfo.CurrentUICulture = _culture;
        base.Dispose();
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, "xdg-open")]
    [InlineData(RuntimePlatform.MacOS, "open")]
    public void LinkIsPassedAsOneArgumentWithoutAShell(RuntimePlatform platform, string opener)
    {
        // Spaces become %20 while ; & $ ( ) stay as they were. With no shell to parse them, the
        // whole link must reach the opener as a single list entry.
        var info = Application.CreateOpener("https://example.org/a b?x=1;rm -rf ~&y=$(id)", platform)!;
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.org/a%20b?x=1;rm%20-rf%20~&y=$(id)"], info.ArgumentList);
    }

    [Fact]
    public void WindowsHandsTheLinkToItsHttpAssociation()
    {
        // Here the link itself is the file name, so nothing is left to pass as an argument.
        var info = Application.CreateOpener("http://example.org/", RuntimePlatform.Windows)!;
        Assert.Equal("http://example.org/", info.FileName);
        Assert.Empty(info.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("calc.exe")]
    [InlineData("steam://run/1")]
    [InlineData("")]
    public void NonWebLinksAreRefusedWithAWarning(string url)
    {
        // Being a well-formed URI is not enough: file: and steam: links parse, yet their scheme
        // gets them refused before StartProcess is reached.
        Assert.False(Application.OpenURL(url));
        Assert.Empty(_started);
        Assert.Single(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void OpenUrlStartsTheOpener()
    {
        Assert.True(Application.OpenURL("https://example.org/"));
        Assert.Single(_started);
    }

    [Theory]
    [InlineData("ru-RU", SystemLanguage.Russian, "ru")]
    [InlineData("tr-TR", SystemLanguage.Turkish, "tr")]
    [InlineData("pt-BR", SystemLanguage.Portuguese, "pt")]
    [InlineData("de-DE", SystemLanguage.German, "de")]
    [InlineData("en-US", SystemLanguage.English, "en")]
    public void SystemLanguageComesFromTheUiCulture(string culture, SystemLanguage language, string code)
    {
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        Assert.Equal(language, Application.SystemLanguage);
        Assert.Equal(code, Application.SystemLanguageCode);
    }

    /// <summary>
    /// The code is what stands before the first _, @ or dot, so "fr_FR@euro" gives "fr". C and
    /// POSIX name no language and end up like an unset variable.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("fr_FR@euro", "fr")]
    [InlineData("es", "es")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData(null, "")]
    public void LocaleVariablesGiveTheLanguageCode(string? value, string code)
        => Assert.Equal(code, Application.CodeFromLocaleVariable(value));

    [Fact]
    public void TargetFrameRateIsTheScreenSetting()
    {
        // Written through one side and read through the other, in both directions, so two separate
        // copies of the value would fail.
        Application.TargetFrameRate = 120;
        Assert.Equal(120, Screen.Current.TargetFrameRate);
        Screen.Current.TargetFrameRate = 60;
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
