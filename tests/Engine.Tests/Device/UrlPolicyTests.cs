/*
 * Checks UrlPolicy.TryResolve as a plain function from the address asked for to the address
 * opened, without a runtime or a process. One table holds addresses that resolve and their exact
 * result, the other holds addresses that must be refused.
 */
using CargoTown.Engine.Device;

namespace CargoTown.Engine.Tests.Device;

public class UrlPolicyTests
{
    /// <summary>
    /// Resolving also tidies: the third row loses its outer spaces and gets a lower-case scheme and
    /// host, and a bare host gains a slash. A store search gets c=apps added when the link lacks
    /// it, and keeps a single one when it's there.
    /// </summary>
    [Theory]
    // Web and mail addresses open as they are (in their escaped form).
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/a?b=1  ", "https://example.com/a?b=1")]
    [InlineData("mailto:team@example.com?subject=Cargo%20Town", "mailto:team@example.com?subject=Cargo%20Town")]
    [InlineData("mailto:team@example.com?subject=Hello there", "mailto:team@example.com?subject=Hello%20there")]
    // Store links become the store's web pages.
    [InlineData("market://details?id=com.example.cargotown", "https://play.google.com/store/apps/details?id=com.example.cargotown")]
    [InlineData("market://details?id=com.example.app&referrer=menu", "https://play.google.com/store/apps/details?id=com.example.app&referrer=menu")]
    [InlineData("market://search?q=pub:Example Games", "https://play.google.com/store/search?q=pub:Example%20Games&c=apps")]
    [InlineData("market://search?q=trucks&c=apps", "https://play.google.com/store/search?q=trucks&c=apps")]
    public void Allowed_addresses_resolve_to_what_the_opener_gets(string url, string expected)
    {
        // Passing the reason as the message shows why an address was refused when this fails.
        Assert.True(UrlPolicy.TryResolve(url, out var address, out var reason), reason);
        Assert.Equal(expected, address);
    }

    /// <summary>
    /// Null is a valid argument and gives false, not an exception. A good scheme isn't enough: a
    /// line break inside an https address, a mailto without a recipient and a store link with an
    /// empty id are refused as well.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("xdg-open")]
    [InlineData("/usr/bin/gnome-calculator")]
    [InlineData("example.com/no-scheme")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("mailto:")]
    [InlineData("market://dev?id=123")]
    [InlineData("market://details?id=")]
    [InlineData("market://search")]
    [InlineData("steam://run/42")]
    public void Other_addresses_are_refused_with_a_reason(string? url)
    {
        Assert.False(UrlPolicy.TryResolve(url, out var address, out var reason));
        Assert.Equal("", address);
        Assert.NotEqual("", reason);
    }
}
