/*
 * Checks the addresses that AGameUtils and EmailComposePlugin build for the feedback mail, the
 * rating page and the publisher's pages. The runtime's launcher is replaced by a list, so a link
 * call leaves a ProcessStartInfo there whose last argument is the address, and nothing is really
 * opened. The encoding test needs no launcher: it takes a composed address apart again and
 * compares the decoded pieces with the values put in.
 */
using System.Diagnostics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Runtime;
using CargoTown.Game.Menus;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Menus;

/// <summary>The store links and the feedback mail, as they reach the system's opener.</summary>
public sealed class AGameUtilsTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-links-").FullName;
    private readonly List<ProcessStartInfo> _started = new();
    private readonly GameRuntime _runtime;

    public AGameUtilsTests()
    {
        // Not headless, so the opener is really asked; the launcher only records what it is given.
        _runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir, Headless = false, Log = new Log { Output = TextWriter.Null } },
            CodeScenes.Empty("Empty"));
        _runtime.Device.Launcher = _started.Add;
    }

    public void Dispose()
    {
        // The runtime goes first because it was given this directory for its data. A directory
        // that still cannot be deleted does not fail the test.
        _runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_feedback_mail_goes_to_the_support_address_with_subject_package_and_version_encoded()
    {
        AGameUtils.SendFeedbackMail(_runtime.Device);

        var start = Assert.Single(_started);
        Assert.False(start.UseShellExecute);
        // The whole address is one argument of the opener, never text for a shell.
        var address = start.ArgumentList[^1];
        Assert.Equal(
            "mailto:support@cargotown.games?subject=CargoTown%201.0.1&body=Package%3A%20com.cargotown.citytrucks%0D%0AVersion%3A%201.0.1%0D%0A%0D%0A",
            address);
    }

    [Theory]
    [InlineData("Hi&cc=evil@example.com", "p", "1", "me@example.com")]
    [InlineData("x", "p\r\nBcc: evil@example.com", "1", "me@example.com")]
    [InlineData("x", "p", "1", "me@example.com?bcc=evil@example.com")]
    [InlineData("x", "p", "1#frag", "a b@example.com")]
    public void Nothing_in_the_values_adds_a_recipient_or_a_header(string subject, string package, string version, string recipient)
    {
        var address = EmailComposePlugin.ComposeAddress(subject, package, version, recipient);
        // Everything after the first question mark is the query. If the first row's ampersand were
        // left raw, the split would give a third key, cc, and the comparison with the two expected
        // keys would fail.
        var query = address[(address.IndexOf('?') + 1)..];
        var keys = query.Split('&').Select(p => p[..p.IndexOf('=')]).ToArray();
        Assert.Equal(new[] { "subject", "body" }, keys);
        Assert.DoesNotContain('#', address);
        Assert.DoesNotContain(' ', address);
        Assert.DoesNotContain('\n', address);
        // A raw question mark in the recipient would end this slice early, so the third row
        // matches its whole recipient only when that mark is encoded.
        var to = Uri.UnescapeDataString(address["mailto:".Length..address.IndexOf('?')]);
        Assert.Equal(recipient, to);
        Assert.Equal(subject + " " + version, Uri.UnescapeDataString(query.Split('&')[0]["subject=".Length..]));
    }

    [Fact]
    public void Rate_us_opens_the_details_page_of_the_package_in_english()
    {
        AGameUtils.rateUsLink(_runtime.Device);
        var start = Assert.Single(_started);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + AGameUtils.PackageName + "&hl=en", start.ArgumentList[^1]);
    }

    [Fact]
    public void More_apps_searches_the_store_web_page_for_the_publisher_and_the_developer_page_carries_its_number()
    {
        AGameUtils.moreAppsLink(_runtime);
        Assert.Equal("https://play.google.com/store/search?q=pub:CargoTown%20Games&c=apps", Assert.Single(_started).ArgumentList[^1]);
        // Only the text of the developer page's address is compared here; no link is opened for
        // it.
        Assert.Equal("https://play.google.com/store/apps/dev?id=" + AGameUtils.DeveloperId, AGameUtils.DeveloperPageUrl);
    }
}
